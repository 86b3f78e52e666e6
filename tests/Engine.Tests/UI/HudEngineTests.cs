/*
 * Exercises the on-screen keyboard, the application's focus event and a canvas particle system on
 * a headless kit. Each test builds its own kit, queues input or sets up its subject, steps the
 * host so the frame takes it in, then reads the public state. Carets are counted in UTF-16 units,
 * like string lengths.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The engine pieces the head-up display needs: the keyboard's caret, the focus callback and canvas particles.</summary>
public sealed class HudEngineTests
{
    [Theory]
    [InlineData(new[] { "Left", "Left" }, "X", "abXcd", 3)]
    [InlineData(new[] { "Home" }, "X", "Xabcd", 1)]
    [InlineData(new[] { "Home", "End" }, "X", "abcdX", 5)]
    [InlineData(new[] { "Left", "Backspace" }, "", "abd", 2)]
    [InlineData(new[] { "Home", "Delete" }, "", "bcd", 0)]
    [InlineData(new[] { "Home", "Right", "Right", "Right", "Right", "Right" }, "", "abcd", 4)]
    public void The_entry_bar_moves_its_caret_and_edits_at_it(string[] keys, string typed, string text, int caret)
    {
        using var kit = new UiTestKit();
        var k = OnScreenKeyboard.Open("abcd", "");
        kit.host.Step();
        // The one step below takes these keys in order, before anything is typed, so the text
        // lands where they left the caret. Two Lefts move it from 4 to 2, X goes in after b, and
        // it ends at 3.
        foreach (var key in keys) kit.pointer.PressKey(key);
        kit.host.Step();
        kit.pointer.Type(typed);
        kit.host.Step();
        Assert.Equal(text, k.text);
        Assert.Equal(caret, k.caret);
    }

    [Theory]
    [InlineData("", "abcdef", 4, "abcd")]
    [InlineData("ab", "cdef", 4, "abcd")]
    [InlineData("abcd", "e", 4, "abcd")]          // full: what is typed is not taken
    [InlineData("abc", "😀", 4, "abc")]           // a pair that does not fit whole is not taken
    [InlineData("abcdef", "g", 4, "abcd")]        // a starting text is cut to the limit
    [InlineData("", "abcdef", 0, "abcdef")]       // no limit
    public void The_entry_bar_takes_no_more_than_its_limit(string start, string typed, int limit, string text)
    {
        using var kit = new UiTestKit();
        var k = OnScreenKeyboard.Open(start, "", limit);
        kit.host.Step();
        kit.pointer.Type(typed);
        kit.host.Step();
        Assert.Equal(text, k.text);
        Assert.Equal(text.Length, k.caret);
    }

    [Fact]
    public void The_caret_steps_over_a_surrogate_pair_whole()
    {
        using var kit = new UiTestKit();
        var k = OnScreenKeyboard.Open("a😀", "");
        kit.host.Step();
        // The text is three UTF-16 units long, so Left must go from 3 to 1. Backspace then removes
        // the a; from 2 it would break the pair.
        kit.pointer.PressKey("Left");
        kit.pointer.PressKey("Backspace");
        kit.host.Step();
        Assert.Equal("😀", k.text);
        Assert.Equal(0, k.caret);
    }

    [Fact]
    public void A_change_of_focus_is_raised_once_per_change()
    {
        using var kit = new UiTestKit();
        var heard = new List<bool>();
        Application.focusChanged.AddListener(heard.Add);
        // Focus is already held at the start, so this call is a repeat and the listener hears
        // nothing until the false.
        Application.RaiseFocusChanged(true);
        Application.RaiseFocusChanged(false);
        Application.RaiseFocusChanged(false);
        Application.RaiseFocusChanged(true);
        Assert.Equal([false, true], heard);
        Assert.True(Application.hasFocus);
    }

    [Fact]
    public void Particles_are_born_along_the_edge_up_to_the_limit_and_a_stop_with_clear_removes_them()
    {
        using var kit = new UiTestKit();
        var canvas = UIFactory.CreateCanvas("C", new Vector2(1920, 1080), 1);
        var ps = UIFactory.CreateElement(canvas.transform, "Edge").gameObject.AddComponent<ParticleSystem>();
        ps.shape.radius = 100;
        ps.shape.position = new Vector3(0, 50, 0);
        ps.maxParticles = 8;
        ps.startColor = Color.red;
        ps.Play();
        kit.host.RunFor(0.5f);
        Assert.Equal(8, ps.particleCount);
        // The colour picks the particles out of the draw items, so the count shows that the live
        // ones are really drawn.
        var quads = UISystem.instance.CollectDrawItems().Where(i => i.color.r > 0.9f && i.color.g < 0.1f).ToList();
        Assert.Equal(8, quads.Count);
        ps.Stop(true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        // Running on shows that emission has ended too; clearing alone would let new particles
        // appear here.
        kit.host.RunFor(0.2f);
        Assert.Equal(0, ps.particleCount);
    }
}
