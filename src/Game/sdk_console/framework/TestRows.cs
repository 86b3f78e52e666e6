using Engine.UI;

namespace Game.sdk_console;

/// <summary>One row of a console page; draws itself into the current layout.</summary>
public interface ITestRow
{
    void OnGUI();
}

/// <summary>A label row, drawn only while it has a text.</summary>
public sealed class TestLabel : ITestRow
{
    public string? _text;

    public TestLabel() { }

    public TestLabel(string? text) { _text = text; }

    public void SetText(string? text) => _text = text;

    public void OnGUI()
    {
        if (!string.IsNullOrEmpty(_text)) Gui.Label(_text);
    }
}

/// <summary>
/// A label, a text field and a button. The field's text is stored under the label and the caption
/// ("label#caption"), so lines of the same label and caption share one value on every page.
/// </summary>
public sealed class TestLine : ITestRow
{
    public readonly string? _labelText;
    public readonly string? _buttonText;
    public string? _inputText;
    public string? _lastInputText;
    public Action<string?>? OnClick;
    public Action<string?>? OnTextChange;

    /// <summary>A button alone; stores nothing.</summary>
    public TestLine(string? buttonText) { _buttonText = buttonText; }

    /// <summary>A line that starts with its stored text.</summary>
    public TestLine(string? labelText, string? buttonText)
    {
        (_labelText, _buttonText) = (labelText, buttonText);
        LoadInput();
    }

    /// <summary>A line that starts with its stored text, or the default when none is stored.</summary>
    public TestLine(string? labelText, string? defaultText, string? buttonText) : this(labelText, buttonText)
    {
        if (string.IsNullOrEmpty(InputText)) InputText = defaultText;
    }

    public string key => (_labelText ?? "") + "#" + (_buttonText ?? "");

    /// <summary>The field's text; a changed value is stored and reported.</summary>
    public string? InputText
    {
        get => _inputText;
        set
        {
            _inputText = value;
            if (string.Equals(value, _lastInputText, StringComparison.Ordinal)) return;
            _lastInputText = value;
            SaveInput();
            OnTextChange?.Invoke(value);
        }
    }

    public void LoadInput() => InputText = TestStorage.Get(key, null);

    public void SaveInput() => TestStorage.Save(key, InputText);

    private static readonly GuiStyle kCaption = new() { fontSize = TestPage.TEXT_SIZE, wordWrap = false, paddingX = 2, paddingY = 2 };

    public void OnGUI()
    {
        var hasLabel = !string.IsNullOrEmpty(_labelText);
        var hasButton = !string.IsNullOrEmpty(_buttonText);
        if (!hasLabel && !hasButton)
        {
            Gui.Space(TestPage.LINE_H / 3);
            return;
        }
        Gui.BeginHorizontal();
        if (hasLabel)
        {
            // The caption keeps its width on one line; the field and the button give way in a narrow column.
            Gui.Label(" " + _labelText + " ", kCaption, GuiOption.Height(TestPage.LINE_H), GuiOption.ExpandWidth(false));
            if (InputText is null) InputText = "";
            InputText = Gui.TextField(InputText, GuiOption.Height(TestPage.LINE_H), GuiOption.MaxWidth(FieldMaxWidth(hasButton)));
        }
        if (hasButton && Gui.Button(_buttonText, GuiOption.Height(TestPage.LINE_H))) OnClick?.Invoke(InputText);
        Gui.EndHorizontal();
    }

    /// <summary>Two fifths of the row column beside a button, two thirds without one.</summary>
    public static int FieldMaxWidth(bool withButton) => withButton ? TestPage.LINE_W / 5 * 2 : TestPage.LINE_W / 3 * 2;
}

/// <summary>A row of buttons; a click reports the button's index.</summary>
public sealed class TestButtons : ITestRow
{
    public readonly string[]? _btnText;
    public Action<int>? OnClick;

    public TestButtons(params string[]? btnText) { _btnText = btnText; }

    public void OnGUI()
    {
        if (_btnText is not { Length: > 0 }) return;
        Gui.BeginHorizontal();
        for (var i = 0; i < _btnText.Length; i++)
            if (Gui.Button(_btnText[i], GuiOption.Height(TestPage.LINE_H))) OnClick?.Invoke(i);
        Gui.EndHorizontal();
    }
}

/// <summary>A check box with a caption; a change is reported after it is drawn.</summary>
public sealed class TestToggle : ITestRow
{
    public string? _text;
    public bool IsSelect;
    public bool _isSelectLast;
    public Action<bool>? OnChange;

    public TestToggle(string? text) : this(false, text) { }

    public TestToggle(bool isSelect, string? text) => (IsSelect, _isSelectLast, _text) = (isSelect, isSelect, text);

    public void OnGUI()
    {
        _text ??= "";
        IsSelect = Gui.Toggle(IsSelect, _text);
        if (IsSelect == _isSelectLast) return;
        OnChange?.Invoke(IsSelect);
        _isSelectLast = IsSelect;
    }
}

/// <summary>Vertical space: a third of a line unless a height is given.</summary>
public sealed class TestSpace : ITestRow
{
    public readonly int _height;

    public TestSpace() : this(TestPage.LINE_H / 3) { }

    public TestSpace(int height) { _height = height; }

    public void OnGUI()
    {
        if (_height > 0) Gui.Space(_height);
    }
}
