using System.Numerics;
using Engine;
using Game.core;
using Game.session;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.world;

/// <summary>The sounds of the game scene as built, with the authored objects, people and music.</summary>
public sealed class SceneSoundTests
{
    private const int kSharpStone = 34, kDugCarrot = 39, kWildCarrot = 40, kMonument = 1720;

    private static List<(string clip, float volume, bool loop)> Played => ((SilentAudioBackend)AudioListener.backend).played;

    /// <summary>Steps until the condition holds (or the budget ends), noting the game time of every clip that starts.</summary>
    private static List<(float time, string clip)> Listen(PlayersFixture f, Func<bool> until, int maxFrames)
    {
        var heard = new List<(float, string)>();
        for (var i = 0; i < maxFrames && !until(); i++)
        {
            var before = Played.Count;
            f.host.Step();
            for (var k = before; k < Played.Count; k++) heard.Add((Time.time, Played[k].clip));
        }
        return heard;
    }

    [Fact]
    public void World_sounds_take_turns_on_the_scenes_sources_fade_with_distance_and_follow_the_mute_setting()
    {
        using var f = new PlayersFixture();
        var sounds = SoundDelegationManager.singleton!;
        Assert.Equal(GameScene.kWorldSoundSources, sounds.audioSources.Count);
        Assert.All(sounds.audioSources, s => Assert.Same(sounds.transform, s.transform.parent));

        var bell = f.objects.GetPrototypeRawData(kMonument)!.creationSound;
        Assert.True(sounds.PlayObjectSound(Vector3.Zero, bell));                 // under the camera: the bell's own 0.8
        Assert.True(sounds.PlayObjectSound(new Vector3(7, 0, 0), bell));         // half the hearing distance away
        Assert.True(sounds.PlayObjectSound(new Vector3(30, 0, 0), bell));        // out of hearing
        GlobalSettingsManager.audioMixer = EngineAudioMixer.main;
        GlobalSettingsManager.instance.muteSound = true;
        Assert.True(sounds.PlayObjectSound(Vector3.Zero, bell));
        Assert.All(Played, p => Assert.Equal("Sounds/bell", p.clip));
        Assert.Equal(new[] { 0.8f, 0.4f, 0f, 0f }, Played.Select(p => MathF.Round(p.volume, 3)));
        Assert.Equal(new Vector3(30, 0, 0), sounds.audioSources[2].transform.position);
    }

    [Fact]
    public void Objects_made_decaying_and_eaten_in_the_world_play_their_authored_sounds()
    {
        using var f = new PlayersFixture();
        f.map.Execute(MapFixture.Chunk(-8, -8, 16, 16, (x, y) => (x, y) == (3, 0) ? "0:0:" + kDugCarrot : "0:0:0"));
        var p = f.Show(1);
        f.host.Step();
        Played.Clear();

        f.map.Execute(MapFixture.Tile(1, 0, kSharpStone.ToString(), responsible: -7, action: TileChangeLog.ActionType.ADD, newTarget: kSharpStone));
        f.map.Execute(MapFixture.Tile(3, 0, kWildCarrot.ToString(), responsible: -1)); // the dug carrot turns in time
        p.Execute(new PlayerFoodUpdate { foodStore = 2, foodCapacity = 10, lastAteId = kCarrot });
        p.Execute(new PlayerFoodUpdate { foodStore = 7, foodCapacity = 10, lastAteId = kCarrot });
        var clips = Played.Select(x => x.clip).ToList();
        Assert.Equal(new[] { "Sounds/knock", "Sounds/fizzle" }, clips.Take(2));
        Assert.Contains(clips[2], new[] { "Sounds/eat_a", "Sounds/eat_b" });
        Assert.Equal(3, clips.Count);
    }

    [Fact]
    public void A_walking_person_steps_twice_a_walk_cycle_and_takes_the_roads_sound_on_it()
    {
        using var f = new PlayersFixture();
        // Bare ground up to x = 2, a stone road from x = 3 on.
        f.map.Execute(MapFixture.Chunk(-8, -8, 16, 16, (x, y) => "0:" + (x >= 3 ? kRoad : 0) + ":0"));
        var p = f.Show(1);
        f.host.Step();
        Played.Clear();
        var start = Time.time;
        p.SetPathToDest(Path((0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0)));
        var steps = Listen(f, () => !p.isLocalMoving, 600);
        var frame = f.host.frameSeconds;

        Assert.All(steps, s => Assert.StartsWith("Sounds/step_", s.clip, StringComparison.Ordinal));
        var ground = steps.TakeWhile(s => !s.clip.StartsWith("Sounds/step_hard_", StringComparison.Ordinal)).ToList();
        var road = steps.Skip(ground.Count).ToList();
        Assert.True(ground.Count >= 3, "steps on the bare ground: " + ground.Count);
        Assert.True(road.Count >= 3, "steps on the road: " + road.Count);
        Assert.All(road, s => Assert.StartsWith("Sounds/step_hard_", s.clip, StringComparison.Ordinal));
        // The first step 0.1 s after walking starts, then one every 1 / (2 × 2.2) s: two a cycle of the legs.
        Assert.InRange(ground[0].time - start, 0.1f, 0.1f + 2 * frame);
        for (var i = 1; i < ground.Count; i++) Assert.InRange(ground[i].time - ground[i - 1].time, 0.2273f - frame, 0.2273f + frame);
        for (var i = 1; i < road.Count; i++) Assert.InRange(road[i].time - road[i - 1].time, 0.2273f - frame, 0.2273f + frame);

        // Standing still is silent.
        var count = Played.Count;
        f.host.RunFor(1f);
        Assert.Equal(count, Played.Count);
    }

    [Fact]
    public void The_scenes_four_music_pieces_each_end_with_their_quarter_of_a_life_and_do_not_repeat()
    {
        const float kFrame = 0.25f;
        using var f = new PlayersFixture(frameSeconds: kFrame);
        var music = EngineObject.FindObjectOfType<BackgroundMusicController>()!;
        Assert.Equal(GameScene.kMusicPieces, music.musicPieces.Select(m => m!.name));
        Played.Clear();
        var start = Time.time;
        var heard = Listen(f, () => Time.time - start > 3700f, 16000).Where(h => h.clip.StartsWith("Sounds/music", StringComparison.Ordinal)).ToList();
        // Pieces of 1.6 s in sections of 3605 / 4 = 901.25 s: each starts 899.65 s into its section.
        Assert.Equal(GameScene.kMusicPieces, heard.Select(h => h.clip));
        var expected = new[] { 899.65f, 1800.9f, 2702.15f, 3603.4f };
        // Each piece waits twice (to its start, then to its section's end), and a wait may end up to two frames late.
        for (var i = 0; i < 4; i++) Assert.InRange(heard[i].time - start, expected[i], expected[i] + 4 * kFrame * (i + 1));
    }
}
