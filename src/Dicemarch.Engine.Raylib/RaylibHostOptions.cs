namespace Dicemarch.Engine.Raylib;

/// <summary>How the windowed host is set up.</summary>
public sealed record RaylibHostOptions
{
    /// <summary>
    /// The window's size; null (the default) opens it where the player left it last time, or at
    /// the largest 16:9 size within 85 % of the display, and remembers where it is left.
    /// </summary>
    public int? Width { get; init; }

    /// <inheritdoc cref="Width"/>
    public int? Height { get; init; }
    public string Title { get; init; } = "Dicemarch";

    /// <summary>Folder with the two font files; beside the executable by default.</summary>
    public string? FontDirectory { get; init; }

    /// <summary>
    /// Advances every frame by exactly 1/60 s and never sleeps: the game's clock stays virtual, as in
    /// tests that draw, and the window runs as fast as it can draw.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>
    /// How the canvas reaches the window: 0 draws it straight in; 1 to 4 draw it into a render
    /// texture at that many times the window's resolution, filtered down. Null picks 2 on a hardware
    /// renderer and 0 on a software one.
    /// </summary>
    public int? Supersample { get; init; }

    /// <summary>Opens the audio device (when there is one).</summary>
    public bool Audio { get; init; } = true;
}
