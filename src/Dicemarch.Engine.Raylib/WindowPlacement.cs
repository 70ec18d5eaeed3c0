namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Where the window opens: where the player left it last time when that still fits the display,
/// otherwise the largest 16:9 size within <see cref="DisplayShare"/> of the display, centred.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const float DisplayShare = 0.85f;
    private const string Key = "window.placement";

    /// <summary>The largest 16:9 size within the share of a display of that size (at least the host's minimum), centred.</summary>
    public static WindowPlacement Fit(int displayWidth, int displayHeight)
    {
        float w = displayWidth * DisplayShare, h = displayHeight * DisplayShare;
        int width = (int)MathF.Min(w, h * 16 / 9);
        width = Math.Max(RaylibHost.MinimumWidth, width - width % 16);
        int height = width * 9 / 16;
        return new WindowPlacement((displayWidth - width) / 2, (displayHeight - height) / 2, width, height);
    }

    /// <summary>The placement saved in <paramref name="settings"/>, when it is readable and still fits the display.</summary>
    public static WindowPlacement? Saved(SettingsStore settings, int displayWidth, int displayHeight)
    {
        string[] parts = settings.GetString(Key).Split(',');
        if (parts.Length != 4) return null;
        var v = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out v[i])) return null;
        var placed = new WindowPlacement(v[0], v[1], v[2], v[3]);
        return placed.Width >= RaylibHost.MinimumWidth && placed.Height >= RaylibHost.MinimumHeight
               && placed.Width <= displayWidth && placed.Height <= displayHeight
               && placed.X > -placed.Width / 2 && placed.Y >= 0 && placed.X < displayWidth - placed.Width / 2 && placed.Y < displayHeight - 40
            ? placed : null;
    }

    public void Save(SettingsStore settings) =>
        settings.SetString(Key, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}"));
}
