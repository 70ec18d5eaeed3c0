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
}
