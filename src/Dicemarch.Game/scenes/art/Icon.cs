namespace Dicemarch.Game.scenes.art;

/// <summary>The glyphs of the round icon buttons.</summary>
public enum Icon
{
    Leave,
    Chat,
    Settings,
    Back,
    Plus,
    Minus,
    Close,
    Guest,
    Email,
    Social,
    Copy,
    Friends,
    Shop,
    Wheel,
    Video,
    Star,
    Edit,
    SwitchUser,
    Lock,
    Check,
    Eye,
    Save,
}
