/*
 * Checks how scripted finger events become the touches of a frame, and how a pointer's movement
 * becomes the mouse axes. Each test gives a HeadlessHost a scripted source, changes that source,
 * and calls Step to make one frame. The assertions then read the frame last stepped through Input.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Scripted fingers as the frame's touches, and the pointer's movement axes.</summary>
public sealed class TouchInputTests
{
    /// <summary>
    /// Lists the touches in index order as id and phase, such as "1:Moved 2:Began"; a frame without
    /// touches gives an empty string.
    /// </summary>
    private static string Frame() =>
        string.Join(" ", Enumerable.Range(0, Input.touchCount).Select(i => Input.GetTouch(i)).Select(t => $"{t.fingerId}:{t.phase}"));

    [Fact]
    public void Fingers_begin_move_rest_and_end_or_cancel_once_each()
    {
        using var host = new HeadlessHost();
        var fingers = new ScriptedFingers();
        host.touchSource = fingers;

        fingers.Down(1, new Vector2(10, 10));
        host.Step();
        Assert.Equal("1:Began", Frame());
        fingers.Down(2, new Vector2(50, 50));
        fingers.MoveTo(1, new Vector2(12, 10));
        host.Step();
        Assert.Equal("1:Moved 2:Began", Frame());
        Assert.Equal(new Vector2(2, 0), Input.GetTouch(0).deltaPosition);
        host.Step();
        Assert.Equal("1:Stationary 2:Stationary", Frame());
        fingers.Up(1);
        fingers.Cancel(2);
        host.Step();
        Assert.Equal("1:Ended 2:Canceled", Frame());
        // An ended or cancelled touch is reported for one frame, then dropped.
        host.Step();
        Assert.Equal("", Frame());

        // Down and up between two frames still begins before it ends.
        fingers.Down(3, new Vector2(5, 5));
        fingers.Up(3, new Vector2(6, 5));
        host.Step();
        Assert.Equal("3:Began", Frame());
        host.Step();
        Assert.Equal("3:Ended", Frame());
        Assert.Throws<InvalidOperationException>(() => fingers.MoveTo(3, Vector2.Zero));
    }

    [Fact]
    public void The_mouse_axes_are_the_pointers_movement_of_the_frame()
    {
        using var host = new HeadlessHost();
        var pointer = new ScriptedPointer { position = new Vector2(100, 100) };
        host.pointerSource = pointer;
        // Sets the position from which the next frame's movement is measured.
        host.Step();
        pointer.MoveTo(new Vector2(110, 95));
        host.Step();
        // The pointer moved by (10, -5), and the axes read a tenth of that.
        Assert.Equal((1f, -0.5f), (Input.GetAxis(Input.kMouseX), Input.GetAxis(Input.kMouseY)));
        host.Step();
        Assert.Equal((0f, 0f, 0f), (Input.GetAxis(Input.kMouseX), Input.GetAxis(Input.kMouseY), Input.GetAxis("Vertical")));
    }
}
