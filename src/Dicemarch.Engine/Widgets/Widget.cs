namespace Dicemarch.Engine;

/// <summary>A component that is drawn.</summary>
public abstract class Widget : Component
{
    /// <summary>Colour (and alpha) the widget is drawn with.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when taps on the widget stop here (and reach a button on it or its parents).</summary>
    public bool CatchesPointer { get; set; } = true;
}
