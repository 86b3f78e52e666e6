using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a screen size, a scripted pointer and a canvas to build on.</summary>
internal sealed class UiTestKit : IDisposable
{
    public readonly HeadlessHost host;
    public readonly ScriptedPointer pointer = new();
    public readonly Canvas canvas;

    public UiTestKit(int width = 1920, int height = 1080, float match = 0.5f)
    {
        host = new HeadlessHost();
        host.headlessPlatform.screenWidth = width;
        host.headlessPlatform.screenHeight = height;
        host.pointerSource = pointer;
        canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), match);
        host.Step();
    }

    public Transform root => canvas.transform;

    /// <summary>Presses and releases at a screen point, one frame each, then one more frame.</summary>
    public void Click(Vector2 at)
    {
        pointer.Press(at);
        host.Step();
        pointer.Release();
        host.Step();
    }

    public void Click(Component c) => Click(c.Rect().screenRect.center);

    /// <summary>Presses at one point, moves to another in steps, and keeps holding.</summary>
    public void PressAndDrag(Vector2 from, Vector2 to, int steps = 5)
    {
        pointer.Press(from);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
    }

    public void Dispose() => host.Dispose();
}
