namespace Dicemarch.Engine;

/// <summary>A line or block of text in its object's rectangle.</summary>
public sealed class Text : Widget
{
    public Text() => CatchesPointer = false;

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 18;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; }
    public bool Bold { get; set; }
    /// <summary>Shrinks the font (down to half) until the text fits one line of the width.</summary>
    public bool ShrinkToFit { get; set; }
    /// <summary>A soft dark shadow under the letters, for text over pictures.</summary>
    public bool Shadow { get; set; }
}
