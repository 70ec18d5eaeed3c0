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
}
