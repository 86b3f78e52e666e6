using System.IO.Compression;
using Engine;
using Game.animation;
using Game.Tests.world;
using Game.world;
using Xunit;
using Testing;

namespace Game.Tests.animation;

public sealed class CustomAnimStoreTests
{
    private static byte[] Zip(byte[] raw)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, true)) z.Write(raw);
        return ms.ToArray();
    }

    [Fact]
    public void Stored_animations_answer_from_their_file_and_session_ones_are_purged()
    {
        using var folder = new TempFolder("anims-");
        var dir = folder.path;
        using var host = new HeadlessHost(persistentDataPath: dir);
        var store = CustomAnimManager.singleton;
        var raw = new byte[] { 1, 2, 3 };
        store.SetCompressedAnimationData("kept", 1, Zip(raw), true);
        store.SetCompressedAnimationData("session", 0, raw, false);
        store.SetCompressedAnimationData("kept", 0, new byte[] { 9 }, true); // already there: nothing
        using (var logs = new LogCapture())
        {
            store.SetCompressedAnimationData("broken", 1, new byte[] { 1, 2 }, false);
            Assert.True(logs.Contains("Create custom animation from compressed data failed."));
        }
        Assert.True(store.GetCompressedAnimationData("kept", out var compress, out var data));
        Assert.Equal(1, compress);
        Assert.Equal(Zip(raw), data);
        Assert.False(store.GetCompressedAnimationData("session", out compress, out data));
        Assert.Equal((0, 0), (compress, data.Length));
        store.PurgeTemporaryAnimations();
        Assert.Equal(new[] { "kept" }, store.index.Keys);
        store.SetCompressedAnimationData("../escape", 0, raw, true);
        Assert.False(File.Exists(Path.Combine(dir, "..", "escape")));
    }

    [Fact]
    public void Playback_starts_only_on_a_standing_body_of_three_and_ends_when_the_type_leaves_free()
    {
        using var f = new PlayersFixture();
        CustomAnimManager.singleton.SetCompressedAnimationData("wave", 0, new byte[] { 1 }, false);
        var baby = f.Show(1, age: 2);
        var wrap = baby.ownObject.GetComponent<CustomAnimPlaybackWrapper>()!;
        baby.Execute(new Game.world.PlayerAnimationUpdate { animGuid = "wave" });
        Assert.Null(wrap.playingGuid);

        var adult = f.Show(2, age: 30);
        var body = adult.ownObject;
        var playback = body.GetComponent<CustomAnimPlaybackWrapper>()!;
        adult.Execute(new Game.world.PlayerAnimationUpdate { animGuid = "missing" });
        Assert.Equal(EAnimType.ground, body.currentAnimType);
        adult.Execute(new Game.world.PlayerAnimationUpdate { animGuid = "wave" });
        Assert.Equal(EAnimType.free, body.currentAnimType);
        Assert.Equal("wave", playback.playingGuid);
        body.parts[1].localPosOffset = new System.Numerics.Vector2(0.2f, 0);
        adult.speed = 1;
        Assert.Null(playback.playingGuid);
        Assert.Equal(System.Numerics.Vector2.Zero, body.parts[1].localPosOffset);
    }

    [Fact]
    public void The_picker_groups_stored_animations_in_tabs_of_five_and_closes_after_a_choice()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 7; i++) CustomAnimManager.singleton.SetCompressedAnimationData("a" + i, 0, new byte[] { 1 }, false);
        var picker = new GameObject("picker").AddComponent<InGameCustomAnimUIController>();
        var played = new List<string>();
        picker.playAnimation = played.Add;
        var events = 0;
        picker.animPlayedEvent.AddListener(() => events++);
        picker.Initialize();
        Assert.Equal(new[] { 5, 2 }, picker.tabs.Select(t => t.Count));
        Assert.True(picker.showTabButtons);
        picker.ActivateTab(1);
        picker.Choose(1);
        Assert.Equal(new[] { "a6" }, played);
        Assert.Equal(1, events);
        Assert.False(picker.open);
    }

    [Fact]
    public void Speech_inside_an_animation_is_cut_to_the_speakers_age()
    {
        var p = CustomAnimPlaybackCore.TypeTextEventParam.ForAge("hello world", 2.5f, Color.white, 1);
        Assert.Equal("hello", p.text);
    }

    [Fact]
    public void Initialize_copies_the_packed_defaults_once_and_keeps_the_players_changes_later()
    {
        using var data = new TempFolder("anims-data-");
        using var assets = new TempFolder("anims-assets-");
        Directory.CreateDirectory(assets.Combine("DefaultAnimations"));
        File.WriteAllBytes(Path.Combine(assets.path, "DefaultAnimations", "animIndex.bytes"), new byte[] { 7, 7 });
        using var host = new HeadlessHost(persistentDataPath: data.path, assetsPath: assets.path);
        CustomAnimManager.singleton.Initialize();
        Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(data.Combine("animIndex")));
        Assert.Equal(1, PlayerPrefs.GetInt(CustomAnimManager.kDefaultAnimInstalledTag, 0));

        File.WriteAllBytes(data.Combine("animIndex"), new byte[] { 1 });
        CustomAnimManager.singleton.Initialize();
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(data.Combine("animIndex")));
    }
}
