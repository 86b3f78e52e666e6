/*
 * Checks how a PlayerController applies the server's status, speech, food, dying, emotion, lineage
 * and name updates. Each test but the speech limit table boots a PlayersFixture scene, shows a
 * player and feeds update records straight to Execute, without the commit queue. Results are read
 * from the controller, from the body in ownObject, and from events whose listeners write to
 * locals. Show already executes one status line, so listeners added after it do not record that
 * first update.
 */
using System.Numerics;
using Engine;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.world;

public sealed class PlayerStateTests
{
    private sealed class Speech : IPlayerSpeechDisplay
    {
        public readonly List<(string text, EPlayerTextType type)> shown = new();
        public void Display(PlayerController player, string text, EPlayerTextType type) => shown.Add((text, type));
        /// <summary>
        /// This overload carries no type, so it is recorded as NormalSay; a case that expects
        /// NormalSay therefore passes through either overload.
        /// </summary>
        public void Display(PlayerController player, string text, Color color, int sizeLevel) => shown.Add((text, EPlayerTextType.NormalSay));
    }

    [Fact]
    public void Status_sets_age_heat_and_rate_and_the_age_grows_locally()
    {
        using var f = new PlayersFixture();
        var p = f.Show(5, 2, 3, age: 20);
        var heats = new List<float>();
        p.heatChangeEvent.AddListener((_, h) => heats.Add(h));

        Assert.Equal(20f, p.age);
        Assert.Equal(new Vector2(2, 3), p.position);
        Assert.Equal(20f, p.ownObject.currentAge);

        var lower = Status(5, 2, 3, age: 10);
        lower.heat = 0.5f;
        p.Execute(lower);
        Assert.True(p.age >= 20f, "a lower server age leaves the local age");
        // The same heat a second time must raise no event, which is why the list below holds 0.5
        // once.
        p.Execute(lower);
        Assert.Equal(new[] { 0.5f }, heats);

        f.host.RunFor(6f); // 1/60 years per second
        // With invAgeRate 60, six seconds add 6 / 60 = 0.1 years to 20. The body moves in coarser
        // steps and may lag behind, so it only gets a lower bound.
        Assert.InRange(p.age, 20.09f, 20.11f);
        Assert.True(p.ownObject.currentAge > 20.05f, "the body follows in steps of 0.05 years");

        var still = Status(5, 2, 3, age: 30);
        still.invAgeRate = 0; // no usable rate: the age stays
        p.Execute(still);
        // Read after the update, so the test pins only that the age stops growing, not whether the
        // 30 was taken over.
        var before = p.age;
        f.host.RunFor(2f);
        Assert.Equal(before, p.age);
    }

    // Wire texts as the server sends them: "MDEyMzQ1Njc4OQ==" is Base64 of "0123456789", "Y3Vyc2U=" of "curse".
    [Theory]
    [InlineData(":MDEyMzQ1Njc4OQ==", false, 3.7f, "0123456...", EPlayerTextType.WrittenText)]
    [InlineData(":MDEyMzQ1Njc4OQ==", false, 10f, "0123456789", EPlayerTextType.WrittenText)]
    [InlineData("MDEyMzQ1Njc4OQ==", false, 3.7f, "0123456789", EPlayerTextType.NormalSay)]
    [InlineData("Y3Vyc2U=", true, 20f, "curse", EPlayerTextType.Cursing)]
    // A curse keeps a leading ":" (it is no written text), and with it the text is no Base64: shown as received.
    [InlineData(":Y3Vyc2U=", true, 20f, ":Y3Vyc2U=", EPlayerTextType.Cursing)]
    public void Speech_types_decoding_and_cutting(string wire, bool curse, float age, string shown, EPlayerTextType type)
    {
        using var f = new PlayersFixture();
        // At 3.7 years the limit is 7, so the ten characters become seven and three dots; at 10
        // years they fit. The same text without the leading ":" stays whole even at 3.7.
        var p = f.Show(1, age: age);
        var speech = new Speech();
        p.typeTextEvent.AddListener((pl, param) => param.Display(pl, speech));
        p.Execute(new PlayerSpeechUpdate { text = wire, isCurse = curse });
        // Single also fails when one update shows its text twice.
        Assert.Equal((shown, type), speech.shown.Single());
    }

    [Fact]
    public void Speech_that_is_not_base64_is_shown_as_received_and_a_cut_never_splits_a_pair()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1, age: 1.2f); // limit 3
        var speech = new Speech();
        p.typeTextEvent.AddListener((pl, param) => param.Display(pl, speech));
        p.Execute(new PlayerSpeechUpdate { text = "not base64!" });
        // The emoji takes two UTF-16 units, at indexes 2 and 3. A cut at 3 would keep half of it,
        // so the cut moves back to 2 and leaves "ab".
        p.Execute(new PlayerSpeechUpdate { text = ":" + B64("ab😀cd") });
        Assert.Equal("not base64!", speech.shown[0].text);
        Assert.Equal("ab...", speech.shown[1].text);
        // CutText itself returns the text without the dots.
        Assert.Equal("ab", PlayerController.CutText("ab😀", 3, out _));
    }

    /// <summary>
    /// The values fit twice the whole years plus one, capped at 60: 3.7 gives 2 * 3 + 1 = 7, 29.9
    /// gives 59, and 30 would give 61.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(3.7f, 7)]
    [InlineData(29.9f, 59)]
    [InlineData(30f, 60)]
    [InlineData(80f, 60)]
    public void Speech_length_limit_by_age(float age, int limit) => Assert.Equal(limit, PlayerController.GetSpeechTextLengthLimit(age));

    [Fact]
    public void Food_updates_report_deltas_after_the_first_and_keep_the_speed_on_minus_one()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        var deltas = new List<int>();
        p.foodChangeEvent.AddListener((_, d, _, _) => deltas.Add(d));
        // There is no earlier store to compare with, so this reports 0 and not 4; the next update
        // reports 7 - 4 = 3.
        p.Execute(new PlayerFoodUpdate { foodStore = 4, foodCapacity = 10, lastSpeed = 5 });
        p.Execute(new PlayerFoodUpdate { foodStore = 7, foodCapacity = 10, lastSpeed = -1, lastAteId = PlayersFixture.kCarrot });
        Assert.Equal(new[] { 0, 3 }, deltas);
        Assert.Equal(5f, p.lastSpeed);
        Assert.Equal(7, p.foodStore);
    }

    [Fact]
    public void Sickness_shows_the_yellow_look_and_recovery_restores_the_own_sprites()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        var head = p.ownObject.currentHead!.renderer!;
        var body = p.ownObject.currentBody!.renderer!;
        var (ownHead, ownBody) = (head.sprite, body.sprite);
        p.Execute(new PlayerDyingUpdate { dying = true, sick = true });
        Assert.NotSame(ownHead, head.sprite);
        Assert.NotSame(ownBody, body.sprite);
        var sick = head.sprite;
        // If the repeat took the sick sprites for the player's own, recovery would bring back the
        // yellow look.
        p.Execute(new PlayerDyingUpdate { dying = true, sick = true });
        Assert.Same(sick, head.sprite);
        p.Execute(new PlayerDyingUpdate { dying = false });
        Assert.Same(ownHead, head.sprite);
        Assert.Same(ownBody, body.sprite);
    }

    [Fact]
    public void Dying_snowball_and_recovery()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        var events = new List<(bool, PlayerController.DyingReason)>();
        p.dyingEvent.AddListener((_, d, r) => events.Add((d, r)));

        // Emotion 8 alone must not make a healthy player dying; the same emotion during dying puts
        // the splat on the head.
        p.Execute(new PlayerEmotionUpdate { emotIndex = 8 });
        Assert.False(p.isDying);
        p.Execute(new PlayerDyingUpdate { dying = true, sick = false });
        p.Execute(new PlayerDyingUpdate { dying = true, sick = false });
        p.Execute(new PlayerEmotionUpdate { emotIndex = 8 });
        var head = p.ownObject.currentHead!.transform;
        Assert.NotNull(head.Find(PlayerController.kSnowballSplatName));
        p.Execute(new PlayerDyingUpdate { dying = false });
        // Gives the engine a frame to take the splat off before the lookup.
        f.host.Step();
        Assert.Null(head.Find(PlayerController.kSnowballSplatName));
        Assert.Equal(PlayerController.DyingReason.None, p.dyingReason);
        // Five updates ran and four events are expected, so an additional or a lost event from any
        // of them shows here.
        Assert.Equal(4, events.Count);
        Assert.Equal((false, PlayerController.DyingReason.None), events[^1]);
    }

    [Fact]
    public void Lineage_decides_zar_and_names_come_from_name_records()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1, age: 5);
        Assert.False(p.isZar);
        Assert.False(p.hasName);
        // An empty ancestor list is an answer of its own: before any lineage arrives isZar is
        // false, and the empty list turns it true.
        p.Execute(new PlayerLineageUpdate { ancestorIds = new List<int>() });
        Assert.True(p.isZar);
        string? named = null;
        p.nameChangeEvent.AddListener((_, n) => named = n);
        // Given and family name are encoded separately and joined by a blank, so a blank on the
        // wire separates the two parts.
        p.Execute(new PlayerNameUpdate { name = B64("Ada") + " " + B64("Stone") });
        Assert.Equal("Ada", p.givenName);
        Assert.Equal("Stone", p.familyName);
        Assert.Equal(p.displayName, named);
        // The full lineage includes the player's own id, here with no ancestors beside it.
        Assert.Equal(new List<int> { 1 }, PlayerController.GetFullLineage(p));
    }
}
