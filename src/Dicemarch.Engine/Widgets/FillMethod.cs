namespace Dicemarch.Engine;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>The whole picture, whatever the amount.</summary>
    None,
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>A pie from twelve o'clock, clockwise.</summary>
    Radial,
}
