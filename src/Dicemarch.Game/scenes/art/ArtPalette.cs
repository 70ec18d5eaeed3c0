using Dicemarch.Engine;

namespace Dicemarch.Game.scenes.art;

/// <summary>The colours every picture of the game shares.</summary>
public static class ArtPalette
{
    public static readonly Color Red = new(0.98039216f, 0.047058824f, 0.047058824f);
    public static readonly Color Blue = new(0f, 0.3372549f, 1f);
    public static readonly Color Yellow = new(1f, 0.6392157f, 0f);
    public static readonly Color Green = new(0.03137255f, 0.68235296f, 0.11764706f);

    public static readonly Color Cream = Color.FromHex("#F6F1E3");
    public static readonly Color GridLine = Color.FromHex("#D3CBB8");
    public static readonly Color Panel = Color.FromHex("#353B7A");
    public static readonly Color BackgroundTop = Color.FromHex("#262B63");
    public static readonly Color BackgroundBottom = Color.FromHex("#12153A");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Ink = Color.FromHex("#24263A");

    /// <summary>The colour of each board corner before the board is turned: yellow, green, red, blue.</summary>
    public static Color Corner(int corner) => (((corner % 4) + 4) % 4) switch
    {
        0 => Yellow,
        1 => Green,
        2 => Red,
        _ => Blue,
    };

    /// <summary>The darker shade of a seat colour, for outlines and rims.</summary>
    public static Color Dark(Color c) => c.Darker(0.3f);

    /// <summary>The lighter shade of a seat colour, for highlights.</summary>
    public static Color Light(Color c) => c.Lighter(0.35f);
}
