/*
 * Each test gives one text holder the keys, types "ab", presses a target and types "cd": "abcd"
 * means the holder kept the keys, "ab" that the press ended the editing. Buttons builds the
 * retained target in its usable or inert form, while Page draws the immediate-mode counterpart.
 * Click counts are checked as well, so that keeping the focus is not bought by letting an inert
 * control act or a usable one go dead.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A press on a control that is shown but inert does nothing, so whatever takes the keys goes on taking them:
/// the retained text field, the on-screen entry bar and the immediate-mode text field alike. A press on a
/// usable control or on empty space still ends the editing.
/// </summary>
public sealed class InertPressFocusTests
{
    private sealed class Page : GuiBehaviour
    {
        public string field = "";
        public int clicks;

        protected internal override void OnGui()
        {
            Gui.BeginVertical(GuiOption.Width(400));
            // The edited text comes back as the return value and must be stored, or the next pass
            // would start from the old one.
            field = Gui.TextField(field, GuiOption.Height(50));
            // This switch holds for the controls that follow, so it is set back before the usable
            // button.
            Gui.enabled = false;
            Gui.Button("disabled", GuiOption.Height(50));
            Gui.enabled = true;
            if (Gui.Button("usable", GuiOption.Height(50))) clicks++;
            Gui.EndVertical();
        }
    }

    /// <summary>A screen of two buttons, one with an icon, each made usable or not as the case asks.</summary>
    private sealed class Buttons
    {
        public readonly Button button;
        public readonly Image icon;
        public int clicks;

        public Buttons(UiTestKit kit, string target)
        {
            var holder = UIFactory.CreateElement(kit.root, "Holder");
            holder.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(400, 120));
            button = UIFactory.CreateButton(holder.transform, "OK", "OK");
            button.Rect().Stretch();
            button.onClick.AddListener(() => clicks++);
            icon = UIFactory.CreateImage(button.transform, "Icon", Color.white);
            // The icon covers units 10 to 50 of a button 400 wide. A press at the button's centre,
            // 200, misses it, so the icon needs a case of its own.
            icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
            // Other targets match no case and leave the button usable. In the group case the
            // button's own flag stays true and only the group above it makes it inert.
            switch (target)
            {
                case "inert button" or "inert button's icon": button.interactable = false; break;
                case "button in an inert group": holder.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            }
        }
    }

    [Theory]
    [InlineData("field", "inert button", true)]
    [InlineData("field", "inert button's icon", true)]
    [InlineData("field", "button in an inert group", true)]
    [InlineData("field", "usable button", false)]
    [InlineData("field", "empty space", false)]
    [InlineData("keyboard", "inert button", true)]
    [InlineData("keyboard", "button in an inert group", true)]
    [InlineData("keyboard", "usable button", false)]
    [InlineData("keyboard", "empty space", false)]
    public void A_press_on_an_inert_control_leaves_the_keys_where_they_went(string holder, string target, bool kept)
    {
        using var kit = new UiTestKit();
        var field = UIFactory.CreateInputField(kit.root, "Name", "");
        field.Rect().anchoredPosition = new Vector2(0, 200);
        var screen = new Buttons(kit, target);
        kit.host.Step();
        OnScreenKeyboard? keyboard = null;
        if (holder == "field") kit.Click(field);
        else { keyboard = OnScreenKeyboard.Open("", ""); kit.host.Step(); }
        // A delegate reads the current text at each call, so the same check serves before and
        // after the press.
        Func<string> typed = holder == "field" ? () => field.text : () => keyboard!.text;
        kit.pointer.Type("ab");
        kit.host.Step();
        Assert.Equal("ab", typed());

        kit.Click(target switch
        {
            "empty space" => new Vector2(100, 1000),
            "inert button's icon" => screen.icon.rectTransform.screenRect.center,
            _ => screen.button.Rect().screenRect.center,
        });
        kit.pointer.Type("cd");
        kit.host.Step();

        Assert.Equal(kept ? "abcd" : "ab", typed());
        // The text alone would not tell a lost focus from lost typing, so the holder's own state
        // is checked too.
        Assert.Equal(kept, holder == "field" ? field.isFocused : keyboard!.active);
        // An inert control still does nothing; a usable one does what it did.
        Assert.Equal(target == "usable button" ? 1 : 0, screen.clicks);
    }

    [Theory]
    [InlineData("disabled", true)]
    [InlineData("usable", false)]
    [InlineData("", false)] // empty space
    public void A_press_on_a_disabled_immediate_mode_control_leaves_its_text_field_focused(string pressed, bool kept)
    {
        using var kit = new UiTestKit();
        var page = new GameObject("page").AddComponent<Page>();
        kit.host.Step(2);
        // The list describes controls already drawn, so frames must run first. The layout does not
        // change afterwards, so these rectangles serve for both clicks.
        var controls = Gui.LastControls();
        kit.Click(controls.Single(c => c.kind == "TextField").screenRect.center);
        kit.pointer.Type("ab");
        kit.host.Step(2);
        Assert.Equal("ab", page.field);

        // Single throws unless exactly one control has this text, so the button texts on the page
        // must stay distinct. The empty-space point lies to the right of the 400 wide column.
        kit.Click(pressed == "" ? new Vector2(1500, 500) : controls.Single(c => c.text == pressed).screenRect.center);
        kit.pointer.Type("cd");
        kit.host.Step(2);

        Assert.Equal(kept ? "abcd" : "ab", page.field);
        Assert.Equal(pressed == "usable" ? 1 : 0, page.clicks);
    }
}
