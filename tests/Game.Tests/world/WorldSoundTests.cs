/*
 * Checks what the game plays by reading the list that the silent audio backend keeps of clips,
 * volumes and loop flags. A test builds a players fixture, makes short synthetic clips, drives the
 * host frame by frame and then looks at which clip names have been added. The fixture must come
 * first, because it supplies the scene whose sound manager, footsteps or music a test removes and
 * replaces with its own. Timing comes from the fixture's frame length, so step counts and
 * durations have to be changed together.
 */
using System.Numerics;
using Engine;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.world;

public sealed class WorldSoundTests
{
    /// <summary>
    /// Sample count is seconds times the rate of 100, so 0.1 s gives 10 samples and 200 s gives
    /// 20000. The floor of 1 keeps a very short clip from having an empty buffer.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.1f) => new(name, new short[Math.Max(1, (int)(seconds * 100))], 1, 100);

    /// <summary>
    /// Clips and volumes are parallel lists, so both grow together. Called with no names it gives a
    /// sound with no clips, which the manager is expected to refuse.
    /// </summary>
    private static SoundUsageData Sound(params string[] clips)
    {
        var s = new GameObject("sound").AddComponent<SoundUsageData>();
        foreach (var c in clips) { s.audioClips.Add(Clip(c)); s.volumeSettings.Add(0.5f); }
        return s;
    }

    /// <summary>A manager with the given sources in place of the scene's own.</summary>
    private static SoundDelegationManager Manager(int sources)
    {
        // The scene's manager has to go at once, not at the end of the frame, so that the new one
        // is the only manager when the next line creates it.
        if (SoundDelegationManager.singleton is { } scenes) EngineObject.DestroyImmediate(scenes.gameObject);
        return SoundDelegationManager.Create("sounds", sources);
    }

    private static List<(string clip, float volume, bool loop)> Played => ((SilentAudioBackend)AudioListener.backend).played;

    [Fact]
    public void One_event_sound_per_cell_per_frame_through_sources_in_turn()
    {
        using var f = new PlayersFixture();
        var m = Manager(4);
        f.host.Step();
        var a = f.map.CreateNewObject(kStone)!;
        var b = f.map.CreateNewObject(kStone)!;
        a.rawData.creationSound = Sound("made-a");
        b.rawData.creationSound = Sound("made-b");
        a.JustCreated(C(1, 1));
        b.JustCreated(C(1, 1));
        Assert.Equal(new[] { "made-a" }, Played.Select(p => p.clip));
        f.host.Step();
        // Same cell as before but a new frame, so the sound refused a moment ago is now let
        // through.
        b.JustCreated(C(1, 1));
        Assert.Equal(2, Played.Count);

        var sound = Sound("x");
        // The two creation sounds took sources 0 and 1, so these take 2 and 3. That is why source
        // 3 ends at (1, 0, 0) and the next sound wraps round to source 0.
        for (var i = 0; i < 2; i++) Assert.True(m.PlayObjectSound(new Vector3(i, 0, 0), sound));
        Assert.True(m.PlayObjectSound(new Vector3(9, 9, 0), sound)); // the fifth sound uses the first source again
        Assert.Equal(new Vector3(9, 9, 0), m.audioSources[0].transform.position);
        Assert.Equal(new Vector3(1, 0, 0), m.audioSources[3].transform.position);
        Assert.Equal(5, Played.Count);
        Assert.False(m.PlayObjectSound(Vector3.Zero, Sound()));
    }

    [Fact]
    public void A_manager_without_sources_plays_nothing()
    {
        using var f = new PlayersFixture();
        var m = Manager(0);
        f.host.Step();
        Assert.False(m.PlayObjectSound(Vector3.Zero, Sound("x")));
        m.PlaySoundClip(Vector3.Zero, Clip("y"), 1);
        Assert.Empty(Played);
    }

    [Fact]
    public void Eating_sounds_play_for_positive_deltas_of_known_food()
    {
        using var f = new PlayersFixture();
        Manager(2);
        f.host.Step();
        var p = f.Show(1);
        f.objects.GetPrototypeRawData(kCarrot)!.eatingSound = Sound("crunch");
        // The first update only sets the store to 2 and is silent. The next rises by 3 but names
        // food 0, and the third names the carrot with no rise. The last goes from 5 to 8 with a
        // known food, so it alone is heard.
        p.Execute(new PlayerFoodUpdate { foodStore = 2, foodCapacity = 10, lastAteId = kCarrot });
        p.Execute(new PlayerFoodUpdate { foodStore = 5, foodCapacity = 10, lastAteId = 0 });
        p.Execute(new PlayerFoodUpdate { foodStore = 5, foodCapacity = 10, lastAteId = kCarrot });
        Assert.Empty(Played);
        p.Execute(new PlayerFoodUpdate { foodStore = 8, foodCapacity = 10, lastAteId = kCarrot });
        Assert.Equal(new[] { "crunch" }, Played.Select(x => x.clip));
    }

    [Fact]
    public void Footsteps_start_after_the_start_time_repeat_take_the_floors_sound_and_stop_while_riding()
    {
        using var f = new PlayersFixture(frameSeconds: 0.05f);
        var p = f.Show(1);
        // In place of the person's own footsteps, so that only this node's steps are heard.
        EngineObject.DestroyImmediate(p.ownObject.transform.Find("Footsteps")!.gameObject);
        var node = new GameObject("steps");
        // The node stays inactive until its fields are set and it hangs under the person, so the
        // controller does not start running with default timings or without a parent.
        node.SetActive(false);
        node.AddComponent<AudioSource>();
        node.AddComponent<SoundUsageData>().audioClips.Add(Clip("step"));
        var steps = node.AddComponent<AnimSoundController>();
        steps.animType = EAnimType.moving;
        steps.startTime = 0.1f;
        steps.loopDuration = 0.4f;
        steps.isFootstepSound = true;
        node.transform.SetParent(p.ownObject.transform, false);
        node.SetActive(true);

        p.ownObject.SetMoveSpeed(1);
        f.host.Step(2);
        Assert.Empty(Played);
        f.host.Step(2); // 0.15 s: the first step
        Assert.Single(Played);
        f.host.Step(8); // 0.4 s later: the second
        Assert.Equal(2, Played.Count);

        var road = f.map.CreateNewObject(kRoad)!;
        road.rawData.usingSound = Sound("stone");
        p.ownObject.StepOnFloor(road);
        // Three frames are 0.15 s, the same wait as for the first step and well under the 0.4 s
        // loop, so the floor's sound must come without a full loop passing.
        f.host.Step(3);
        Assert.Equal("stone", Played[^1].clip);

        p.ownObject.hideLegs = true;
        var before = Played.Count;
        // 40 frames are 2 s, five loop durations, so steps that were merely late would show up
        // here.
        f.host.Step(40);
        Assert.Equal(before, Played.Count);

        p.ownObject.SetMoveSpeed(0);
        Assert.False(steps.enabled);
    }

    [Fact]
    public void Music_pieces_end_with_their_share_of_a_life()
    {
        using var f = new PlayersFixture(frameSeconds: 0.25f);
        // In place of the scene's own music.
        EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<BackgroundMusicController>()!.gameObject);
        var go = new GameObject("music");
        go.AddComponent<AudioSource>();
        var music = go.AddComponent<BackgroundMusicController>();
        for (var i = 0; i < 4; i++) music.musicPieces.Add(Clip("piece" + i, 200f));
        // The first 200 s piece starts just after 701 s and the second about 901 s later, so a
        // piece sits at the end of a slot of some 900 s, after roughly 700 s of silence.
        f.host.RunFor(701f);
        Assert.Empty(Played);
        f.host.RunFor(0.75f);
        Assert.Equal(new[] { "piece0" }, Played.Select(x => x.clip));
        f.host.RunFor(901.25f);
        Assert.Equal(new[] { "piece0", "piece1" }, Played.Select(x => x.clip));
        // This brings the total to about 4603 s. At the same spacing a fifth start would fall near
        // 4305 s, so a count of 4 shows that the list does not begin again.
        f.host.RunFor(3000f);
        Assert.Equal(4, Played.Count);
    }
}
