/*
 * Runs the display in a served session and checks which object the recipe book takes as its
 * subject and when the book is drawn. The server's messages come in batches that wait until
 * Release lets them through, and the book slides and fills over several frames, so the tests step
 * until a state is reached before they check it.
 */
using Game.@interface;
using Game.world;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>The display's recipe book in a served session: the book button, the held object and a picked one.</summary>
public sealed class HudBookTests
{
    private const int kSharpStone = 34, kBush = 30;

    /// <summary>
    /// The book is ready when it has slid in and no row waits to be built. The last condition rules
    /// out a book that has not begun, which also has nothing waiting.
    /// </summary>
    private static bool Built(HudSession s, TransitionPreviewController book)
        => s.StepUntil(() => book.uiOffset == 0 && book.waitingRows == 0 && book.activeRows.Count > 0);

    [Fact]
    public void The_book_button_opens_the_book_on_the_held_object_and_closes_it_without_changing_the_subject()
    {
        using var s = new HudSession(false, [Status(held: kSharpStone)]);
        s.Release(0);
        var book = s.hud.transitionPreviewer!;
        Assert.False(book.gameObject.activeSelf);
        s.ui.Click("BookButton");
        Assert.True(book.visible);
        Assert.True(Built(s, book));
        Assert.Equal((kSharpStone, EPickedLocation.HandHeld), (book.subjectId, book.subjectLocation));
        Assert.Equal("Use Sharp Stone", book.header!.title);

        // A picked object on the ground becomes the subject while the book is open.
        var bush = ObjectManager.singleton!.CreateNewObject(kBush, null, true)!;
        s.hud.OnObjectClicked(bush, true, null);
        Assert.True(s.StepUntil(() => book.header!.title == "Use Gooseberry Bush"));
        Assert.Equal(EPickedLocation.OnGround, book.subjectLocation);

        s.ui.Click("BookButton");
        Assert.False(book.visible);
        // Closing clears visible at once, but the object stays active for some frames longer.
        Assert.True(s.StepUntil(() => !book.gameObject.activeSelf));
        Assert.Equal((kBush, EPickedLocation.OnGround), (book.subjectId, book.subjectLocation));
    }

    /// <summary>Whether the book's canvas is among those the frame draws.</summary>
    private static bool Drawn(TransitionPreviewController book)
        => Engine.UI.UISystem.instance.OrderedCanvases().Contains(book.GetComponent<Engine.UI.Canvas>()!);

    [Fact]
    public void An_open_book_steps_aside_while_the_settings_dialog_is_open_and_comes_back_after()
    {
        using var s = new HudSession(false, [Status(held: kSharpStone)]);
        s.Release(0);
        var book = s.hud.transitionPreviewer!;
        s.ui.Click("BookButton");
        Assert.True(Built(s, book));
        Assert.True(Drawn(book));
        s.ui.Click("SettingsButton");
        s.host.Step(2);
        Assert.True(s.ui.IsShown("InGameSettingsPanel"));
        Assert.False(Drawn(book), "the book is drawn over the settings dialog");
        // A press where a slot of the book lies goes to the dialog's backdrop, not to the book.
        var slot = book.activeRows[0].sourceElement!.buttonImage!.rectTransform.screenRect.center;
        // Remembered because a press that reached the slot could change the subject; the equality
        // after the click shows that the dialog took it.
        var subject = book.subjectId;
        s.ui.Click(slot);
        Assert.Equal(subject, book.subjectId);
        s.ui.Click("SettingsClose");
        s.host.Step(2);
        Assert.True(Drawn(book));
        // Stepping aside is not closing: the book stays visible throughout and only its canvas
        // leaves the drawn ones.
        Assert.True(book.visible);
    }

    [Fact]
    public void The_wound_a_dying_own_player_holds_is_never_the_subject()
    {
        // The second batch holds the dying message, so the player first holds the stone and starts
        // dying only at Release(1).
        using var s = new HudSession(false, [Status(held: kStone)], [$"DY\n{kOwn}\n"]);
        s.Release(0);
        s.Release(1);
        Assert.True(s.self.isDying);
        s.ui.Click("BookButton");
        // Waits for the slide alone, as Built also asks for rows, which a book without a subject
        // need not have.
        Assert.True(s.StepUntil(() => s.hud.transitionPreviewer!.uiOffset == 0));
        Assert.Equal(0, s.hud.transitionPreviewer!.subjectId);
        Assert.Equal("", s.hud.transitionPreviewer.header!.title);
    }
}
