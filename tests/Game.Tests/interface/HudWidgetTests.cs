/*
 * Tests widget rules apart from a served session. Three theories call static functions for the
 * bubble's colours, its edge particle count and the warmth picture, so they need no running game.
 * The last test starts a headless game and instantiates the bubble template, because text size,
 * timing, sound and particles need live components and passing frames.
 */
using Engine;
using Game.@interface;
using Game.world;

namespace Game.Tests.@interface;

/// <summary>The display's small widgets alone: the bubble's looks and edge, and the warmth picture.</summary>
public sealed class HudWidgetTests
{
    /// <summary>
    /// Rows go by precedence: dying beats cursed, and cursed beats the text type. A given colour
    /// counts only when neither state holds, so red is ignored in the second row and used in the
    /// sixth.
    /// </summary>
    public static IEnumerable<object[]> Themes()
    {
        // dying, sick, cursed, type, override colour -> edge, text
        yield return [true, true, false, EPlayerTextType.NormalSay, null!, TypedTextController.kSickEdge, Color.black];
        yield return [true, false, true, EPlayerTextType.Cursing, Color.red, TypedTextController.kWoundEdge, Color.white];
        yield return [false, false, true, EPlayerTextType.Cursing, null!, Color.black, TypedTextController.kCursedCursingText];
        yield return [false, false, true, EPlayerTextType.NormalSay, null!, Color.black, Color.white];
        yield return [false, false, false, EPlayerTextType.Cursing, null!, Color.white, TypedTextController.kCursingText];
        yield return [false, false, false, EPlayerTextType.NormalSay, Color.red, Color.white, Color.red];
        yield return [false, false, false, EPlayerTextType.WrittenText, null!, Color.white, Color.black];
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_first_state_that_holds_gives_the_bubble_its_colours(bool dying, bool sick, bool cursed, EPlayerTextType type, Color? given, Color edge, Color text)
    {
        Assert.Equal((edge, text), TypedTextController.Theme(dying, sick, cursed, type, given));
    }

    /// <summary>
    /// The count is half the width over the sparsity, rounded up: 401 gives 200.5 / 20 = 10.025, so
    /// 11. A width of 10000 would give 250 and is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(400, 20, 10)]
    [InlineData(401, 20, 11)]
    [InlineData(10000, 20, 100)]
    [InlineData(400, 0, 100)]     // no sparsity: as many as allowed
    [InlineData(400, -3, 100)]
    public void The_edge_has_one_particle_per_sparsity_units_of_half_its_width_at_most_a_hundred(float width, float sparsity, int limit)
    {
        Assert.Equal(limit, TypedTextController.EdgeLimit(width, sparsity));
    }

    /// <summary>
    /// The index is heat × 5 rounded down, held within 0 to 4: 0.5 gives 2 and 1 would give 5, so
    /// 4. A plain cut would turn 0.6 into 2 through float error.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 2)]
    [InlineData(0.6f, 3)]     // 0.6 × 5 is 2.9999 in floats
    [InlineData(1f, 4)]
    [InlineData(1.7f, 4)]
    [InlineData(-0.4f, 0)]
    public void Warmth_shows_the_picture_of_its_fifth(float heat, int picture)
    {
        Assert.Equal(picture, TemperatureMeterController.PictureIndex(heat, 5));
    }

    [Fact]
    public void A_bubble_keeps_its_time_a_coloured_large_text_grows_by_half_and_a_curse_plays_its_sound()
    {
        using var game = Testing.HeadlessGame.Start(Game.lobby.StartScene.kName);
        var bubble = EngineObject.Instantiate(Resources.Load<GameObject>(GameUIController.kBubbleTemplate)!).GetComponent<TypedTextController>()!;
        game.host.Step(1);
        var size = bubble.text!.fontSize;
        bubble.SetText("hello", 2, Color.red, 1);
        // Integer division rounds the expected size down, as the bubble does.
        Assert.Equal(size * 3 / 2, bubble.text.fontSize);   // ⌊size × 1.5⌋ on the template's size
        Assert.Equal(Color.red, bubble.text.color);
        // With a last argument of 0 the size returns to the template's, so growth does not build
        // up over repeated texts.
        bubble.SetText("hello", 2, Color.red, 0);
        Assert.Equal(size, bubble.text.fontSize);
        // The two seconds count from the second SetText: 1.9 s is not yet due, 2.05 s is.
        game.host.RunFor(1.9f);
        Assert.False(bubble.isDue);
        game.host.RunFor(0.15f);
        Assert.True(bubble.isDue);

        bubble.SetText("grr", 3, EPlayerTextType.Cursing, false);
        Assert.Contains(((SilentAudioBackend)AudioListener.backend).played, p => p.clip.EndsWith("curse", StringComparison.Ordinal));
        bubble.SetText("note", 3, EPlayerTextType.WrittenText, false);
        Assert.True(bubble.icon!.gameObject.activeSelf);
        // Dying without sickness takes the wound edge and starts its particles.
        bubble.SetDying(true, false);
        Assert.Equal(TypedTextController.kWoundEdge, bubble.particleSys.startColor);
        Assert.True(bubble.particleSys.isPlaying);
    }
}
