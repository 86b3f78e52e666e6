/*
 * Checks the broadcast ticker, the item icons and the Extra Food panel by comparing live component
 * state with pixels in captures. The first test joins a session served by a local world and takes
 * two captures some frames apart to prove that the text moves. The second needs no server: it
 * builds the panel on its own canvas in the lobby and lets a scripted advert manager stand behind
 * the play button. Both rely on the list of extra items in the global settings, which the first
 * fills by hand and the second expects the panel to fill.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Testing;

namespace Smoke.Tests;

/// <summary>The broadcast ticker and the Extra Food icons of a served session, and the Extra Food panel, in the real window.</summary>
[Collection(WindowCollection.kName)]
public sealed class ExtraFoodSmokeTests
{
    // The items' pictures' own colours (tools/HudArt/make_extra_food_art.py).
    private static readonly (byte, byte, byte) kOnion = (235, 225, 245), kCarrot = (240, 130, 30), kBanana = (245, 215, 60);

    private readonly WindowFixture m_window;

    public ExtraFoodSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>
    /// Counts the pixels of a screen rectangle that lie within the tolerance of a colour. The
    /// rectangle's edges are cut to whole pixels.
    /// </summary>
    private static int Count(WindowFixture.Picture pic, Rect r, (byte, byte, byte) colour, int tolerance = 16) =>
        pic.Count((int)r.xMin, (int)r.yMin, (int)r.xMax, (int)r.yMax, p => WindowFixture.Picture.Near(p, colour, tolerance));

    /// <summary>The leftmost column of the rectangle with white ink in it; -1 when there is none.</summary>
    private static int LeftmostInk(WindowFixture.Picture pic, Rect r)
    {
        // Scans one column at a time from the left and stops at the first with at least two
        // near-white pixels, so a single bright pixel is not taken for text.
        for (var x = (int)r.xMin; x < (int)r.xMax; x++)
            if (pic.Count(x, (int)r.yMin, x + 1, (int)r.yMax, p => WindowFixture.Picture.Near(p, (255, 255, 255), 50)) > 1) return x;
        return -1;
    }

    [Fact]
    public void A_served_game_scrolls_the_operators_broadcast_and_shows_the_three_items_icons()
    {
        using var world = new LocalWorld();
        // The operator's address and the three item ids are set as the session starts, so the
        // broadcast is fetched from the local world and the icons have items to show.
        m_window.StartSession(world.port, "zh", more: () =>
        {
            PaasUrl.DomainHead = world.operatorBaseUrl;
            GlobalSettingsManager.instance.extraPlayBenefitItems.AddRange(new[] { 808, 402, 2143 });
        });
        var hud = m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);
        var ticker = m_window.host.Invoke(() => hud.scrollText!);
        // Waits until the text has scrolled past 0.3 of its way, so that part of it is inside the
        // strip when the captures are taken. The limit is raised to 90 for this.
        m_window.StepWhile(() => !(ticker.isDisplaying && ticker.rect!.horizontalNormalizedPosition > 0.3f), 90);
        Assert.Equal(LocalWorld.kBroadcastText, m_window.host.Invoke(() => ticker.message!.text.Trim()));

        var strip = m_window.host.Invoke(() => ticker.Rect().screenRect);
        var icons = m_window.host.Invoke(() => hud.extraBenefitItemRoot!.Rect().screenRect);
        // The order of the two captures matters: the second comes about a second of frames later,
        // and their difference is the scroll.
        var before = m_window.Capture(3);
        var after = m_window.Capture(60);
        var file = SmokeRun.Shot("smoke-ticker-and-extra-food-icons.png");
        m_window.host.SaveScreenshot(file);
        var (left0, left1) = (LeftmostInk(before, strip), LeftmostInk(after, strip));
        // Both must be found before they are compared, because a missing text gives -1, which
        // would pass the next check as movement to the left.
        Assert.True(left0 >= 0 && left1 >= 0, $"no broadcast text in the ticker (see {file})");
        // The text must move left by more than 5 pixels: from 300, a second reading of 295 fails
        // and 294 passes.
        Assert.True(left1 < left0 - 5, $"the broadcast did not scroll: its text began at {left0}, a second later at {left1} (see {file})");
        foreach (var (name, colour) in new[] { ("onion", kOnion), ("carrot", kCarrot), ("banana", kBanana) })
            Assert.True(Count(after, icons, colour) > 40, $"no {name} icon (see {file})");
    }

    [Fact]
    public void The_panel_earns_an_onion_for_a_video_watched_with_the_mouse()
    {
        // Installed while the game starts, so that the panel's play button gets its adverts from
        // the script.
        var adverts = new ScriptedAdManager();
        // Kept outside the callbacks because later Invoke calls read the panel's text and icon
        // area.
        ExtraPlayBenefitsUIController? panel = null;
        m_window.StartGame(SceneNames.kLobby, () =>
        {
            GlobalSettingsManager.instance.firstLanguage = "zh";
            adverts.Install();
        });
        // The panel is created from its template on a separate canvas with sorting order 10, then
        // shown with a callback that does nothing on closing.
        m_window.host.Invoke(() =>
        {
            var canvas = UIFactory.CreateCanvas("ExtraFoodCanvas", new System.Numerics.Vector2(1920, 1080), 1, sortingOrder: 10);
            panel = EngineObject.Instantiate(Resources.Load<GameObject>(ExtraPlayBenefitsUIController.kTemplate)!, canvas.transform)
                .GetComponent<ExtraPlayBenefitsUIController>()!;
            panel.Show(() => { });
        });
        m_window.host.Step(3);
        Assert.Equal("观看一段广告，下一局获得一根野葱。", m_window.host.Invoke(() => panel!.buttonDescriptionText!.text));

        RealMouse.Click(m_window, m_window.Widget("PlayAds"));
        // The reward arrives some frames after the click, so the test steps until the list is no
        // longer empty and then gives the panel two frames to refresh.
        m_window.StepWhile(() => GlobalSettingsManager.instance.extraPlayBenefitItems.Count == 0);
        m_window.host.Step(2);
        // The list must hold exactly one 808, so a video that paid twice would fail.
        Assert.Equal(new[] { 808 }, m_window.host.Invoke(() => GlobalSettingsManager.instance.extraPlayBenefitItems.ToArray()));
        // Once the onion is earned, the offer has to move on to the next item, the carrot.
        Assert.Equal("观看一段广告，下一局获得一根胡萝卜。", m_window.host.Invoke(() => panel!.buttonDescriptionText!.text));

        m_window.AssertScreenDrawn("extra-food-panel");
        var slots = m_window.host.Invoke(() => panel!.iconRoot!.Rect().screenRect);
        var pic = m_window.Capture(2);
        // The count is limited to the icon area, so onion-coloured pixels elsewhere on the panel
        // cannot pass for the earned item.
        Assert.True(Count(pic, slots, kOnion) > 100, "the earned onion is not drawn (see smoke-extra-food-panel.png)");
    }
}
