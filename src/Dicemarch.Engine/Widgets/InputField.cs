namespace Dicemarch.Engine;

/// <summary>
/// A one-line text box: tap to focus, type, Backspace/Delete, arrows, Home/End, paste; Enter or a
/// tap elsewhere ends the edit.
/// </summary>
public sealed class InputField : Widget, IPointerTarget, IKeyboardTarget
{
    private string text = "";

    public bool Interactable { get; set; } = true;
    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; } = 64;
    public InputContent ContentType { get; set; } = InputContent.Standard;
    public float FontSize { get; set; } = 20;
    public Color TextColor { get; set; } = Color.FromHex("#1E2150");
    public Color PlaceholderColor { get; set; } = Color.FromHex("#8A8FB8");

    /// <summary>Caret position, 0 to the text's length.</summary>
    public int Caret { get; private set; }

    public bool IsFocused { get; private set; }

    /// <summary>Raised with the text after every change.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when an edit ends (Enter or loss of focus).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public event Action<string>? Submitted;

    public string Text
    {
        get => text;
        set
        {
            string filtered = Filter(value ?? "");
            if (filtered == text) return;
            text = filtered;
            Caret = Math.Min(Caret, text.Length);
            Raise(ValueChanged, text);
        }
    }

    /// <summary>The text as drawn (dots for passwords).</summary>
    public string DisplayText => ContentType == InputContent.Password ? new string('\u2022', text.Length) : text;

    public void OnPointerDown() { }

    public void OnPointerUp(bool inside) { }

    public void OnTap()
    {
        Device.Pointer.SetFocus(this);
        Caret = text.Length;
    }

    public void OnFocus() => IsFocused = true;

    public void OnBlur()
    {
        IsFocused = false;
        Raise(EndEdit, text);
    }

    public void OnKeyboard(InputState input)
    {
        if (!Interactable) return;
        bool enter = input.GetKeyDown(Key.Enter);
        if (input.TypedText.Length > 0) Insert(input.TypedText);
        if (input.GetKeyDown(Key.Paste)) Insert(Device.Platform.GetClipboard() ?? "");
        if (input.GetKeyDown(Key.Backspace) && Caret > 0)
        {
            text = text.Remove(Caret - 1, 1);
            Caret--;
            Raise(ValueChanged, text);
        }
        if (input.GetKeyDown(Key.Delete) && Caret < text.Length)
        {
            text = text.Remove(Caret, 1);
            Raise(ValueChanged, text);
        }
        if (input.GetKeyDown(Key.Left)) Caret = Math.Max(0, Caret - 1);
        if (input.GetKeyDown(Key.Right)) Caret = Math.Min(text.Length, Caret + 1);
        if (input.GetKeyDown(Key.Home)) Caret = 0;
        if (input.GetKeyDown(Key.End)) Caret = text.Length;
        // The field keeps its keys, so a key that edits text never also presses something else.
        foreach (var key in FieldKeys) input.TakeKeyDown(key);
        if (enter)
        {
            Raise(Submitted, text);
            Device.Pointer.SetFocus(null);
        }
    }

    /// <summary>Types text at the caret as the keyboard would.</summary>
    public void Insert(string typed)
    {
        string add = Filter(typed);
        int room = CharacterLimit > 0 ? CharacterLimit - text.Length : int.MaxValue;
        if (room <= 0 || add.Length == 0) return;
        if (add.Length > room) add = add[..room];
        text = text.Insert(Caret, add);
        Caret += add.Length;
        Raise(ValueChanged, text);
    }

    private static readonly Key[] FieldKeys =
        [Key.Enter, Key.Space, Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Paste, Key.Up, Key.Down, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.C];

    private string Filter(string value)
    {
        var chars = value.Where(ch => !char.IsControl(ch) && (ContentType != InputContent.Digits || char.IsAsciiDigit(ch)));
        string result = new(chars.ToArray());
        return CharacterLimit > 0 && result.Length > CharacterLimit ? result[..CharacterLimit] : result;
    }

    private void Raise(Action<string>? handler, string value)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { Device.Log.Error($"input field {Owner.PathName} handler failed: {e}"); }
    }
}
