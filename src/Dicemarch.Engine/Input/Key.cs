namespace Dicemarch.Engine;

/// <summary>The keys the game reacts to.</summary>
public enum Key
{
    Escape,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Tab,
    Space,
    /// <summary>Ctrl+V (or Shift+Insert): paste from the clipboard.</summary>
    Paste,
    /// <summary>Shift+Tab.</summary>
    BackTab,
    Up,
    Down,
    /// <summary>The number keys 1 to 4 of the main row or the keypad (scripts may write 1 to 4).</summary>
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    /// <summary>The letter C, with no modifier held.</summary>
    C,
}
