/*
 * Starts the world scene without a session, swaps its camera for one at a known place, puts
 * players on it from status records and judges the result by the colours in a captured picture.
 * Status gives the record of a player at rest, the local function Show adjusts and applies it, and
 * Px turns world points into the pixels that the checks read. One capture, taken once all three
 * stand in place, serves the height, clothing and basket checks.
 */
using System.Numerics;
using Engine;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>Three players in the real window, made by the registry from status records: a clothed adult, a child holding a basket, a baby.</summary>
[Collection(WindowCollection.kName)]
public sealed class PlayersSmokeTests
{
    private readonly WindowFixture m_window;

    public PlayersSmokeTests(WindowFixture window) { m_window = window; }

    // The camera shows x from -2 to 6 and y from -2.7 to 3.3: 80 pixels a unit.
    private static (int x, int y) Px(float x, float y) => ((int)((x + 2f) * 80), (int)((y + 2.7f) * 80));

    /// <summary>
    /// doneMoving is set and destX equals actionTargetX, so the player rests on its cell and the
    /// picture does not depend on walking.
    /// </summary>
    private static PlayerStatusUpdate Status(int id, int x, float age)
        => new()
        {
            id = id, displayId = 10045, destX = x, age = age, invAgeRate = 60, lastSpeed = 3, doneMoving = true,
            holdingID = -1, heldTransitionSourceID = -1, responsibleId = -1, actionTargetX = x,
        };

    [Fact]
    public void Players_of_three_ages_one_clothed_and_one_holding_a_basket()
    {
        WorldMap? map = null;
        PlayerManager? players = null;
        // The game scene's world without a session, seen through a camera of the test's own.
        m_window.StartGame(HeadlessGame.kWorldScene, HeadlessGame.RegisterWorldScene);
        m_window.host.Invoke(() =>
        {
            // With the viewer's own camera off, the scene is seen through the one placed below,
            // and Px's arithmetic holds: size 3 is 6 units on 480 pixels.
            EngineObject.FindObjectOfType<WorldViewer>()!.camera.enabled = false;
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(2f, 0.3f, 0);
            cam.orthographicSize = 3;
            cam.backgroundColor = new Color(0.55f, 0.7f, 0.45f);
            map = EngineObject.FindObjectOfType<WorldMap>();
            players = PlayerManager.singleton;
        });
        m_window.host.Step();

        PlayerController Show(int id, int x, float age, Action<PlayerStatusUpdate>? adjust = null)
        {
            var s = Status(id, x, age);
            adjust?.Invoke(s);
            var p = players!.CreatePlayer(id, s.displayId, map, "u" + id)!;
            p.position = new Vector2(x, 0);
            p.Execute(s);
            return p;
        }
        var adult = Show(1, 0, 30, s => s.clothings = new(ContainerUtils.ParseClothing("1300;712;0;0;0;0;0")));
        // The first number of cInfo repeats holdingID, 292; the check on heldObject below reads
        // that id back.
        var child = Show(2, 2, 8, s => { s.holdingID = 292; s.cInfo = ContainerUtils.ParseObject("292,31,402"); });
        Show(3, 4, 1);
        m_window.host.Step();

        var pic = m_window.Capture(3);
        var file = SmokeRun.Shot("players-row.png");
        m_window.host.SaveScreenshot(file);

        Assert.Same(adult, players!.selfPlayer);
        Assert.Equal(292, child.heldObject!.id);
        var background = pic.At(5, pic.height - 5);
        // Searches a strip 0.8 units wide from the ground to 2 units up, so neighbours standing 2
        // units apart stay out of it.
        int Top(float x) => pic.TopRowUnlike(background, Px(x - 0.4f, 0), Px(x + 0.4f, 2));
        var (b, c, a) = (Top(4), Top(2), Top(0));
        Assert.True(b > Px(0, 0.5f).y && b < c && c < a, $"heights by age: baby {b}, child {c}, adult {a} (see {file})");

        bool Has(float x0, float y0, float x1, float y1, (byte, byte, byte) colour) => pic.Has(Px(x0, y0), Px(x1, y1), colour);
        Assert.True(Has(-0.4f, 1.0f, 0.4f, 1.7f, (0xD8, 0xB8, 0x60)), $"a hat on the adult's head (see {file})");
        Assert.True(Has(-0.4f, 0.3f, 0.4f, 1.0f, (0x5E, 0x5A, 0x57)), $"a coat on the adult's body (see {file})");
        Assert.True(Has(1.5f, 0f, 2.7f, 1.3f, (0xC4, 0x9A, 0x52)), $"a basket held by the child (see {file})");
    }
}
