/*
 * Sets up a headless host of a given screen size with one canvas and passes clicks and drags on to
 * a shared driver. The screen size is set before the canvas is created, and one step runs before a
 * test adds its widgets. Disposing of the kit disposes of the host.
 */
using System.Numerics;
using Engine.UI;
using Testing;

namespace Engine.Tests.UI;

/// <summary>A headless host with a screen size and a canvas to build on, driven by the shared screen driver.</summary>
internal sealed class UiTestKit : IDisposable
{
    public readonly HeadlessHost host;
    public readonly UiDriver ui;
    public readonly Canvas canvas;

    public UiTestKit(int width = 1920, int height = 1080, float match = 0.5f)
    {
        host = new HeadlessHost();
        host.headlessPlatform.screenWidth = width;
        host.headlessPlatform.screenHeight = height;
        ui = new UiDriver(host);
        canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), match);
        host.Step();
    }

    public ScriptedPointer pointer => ui.pointer;
    public Transform root => canvas.transform;

    public void Click(Vector2 at) => ui.Click(at);
    public void Click(Component c) => ui.Click(c);
    public void PressAndDrag(Vector2 from, Vector2 to, int steps = 5) => ui.PressAndDrag(from, to, steps);

    public void Dispose() => host.Dispose();
}
