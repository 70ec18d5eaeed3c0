using System.Numerics;

namespace Dicemarch.Engine;

public enum DrawKind
{
    /// <summary>A picture (or, without one, a plain rectangle) over the local rectangle.</summary>
    Image,
    /// <summary>Lines of text; see <see cref="DrawCommand.Lines"/>.</summary>
    Text,
    /// <summary>Start clipping to the local rectangle (axis-aligned on the canvas).</summary>
    PushClip,
    PopClip,
}

/// <summary>A line of laid-out text: its position (top left, in the object's own coordinates) and size.</summary>
public readonly record struct TextLine(string Content, Vector2 Position, float FontSize);

/// <summary>
/// One thing to draw. <see cref="World"/> maps the object's own coordinates to the canvas;
/// <see cref="Min"/>/<see cref="Max"/> is its rectangle in those coordinates.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Matrix3x2 World,
    Vector2 Min,
    Vector2 Max,
    Color Color,
    Picture? Picture = null,
    FillMethod Fill = FillMethod.None,
    float FillAmount = 1f,
    float CornerRadius = 0f,
    IReadOnlyList<TextLine>? Lines = null,
    bool Bold = false,
    bool Shadow = false);
