namespace Dicemarch.Engine.Drawing;

/// <summary>Radii of a rounded rectangle's corners, clockwise from the top left.</summary>
public readonly record struct CornerRadii(float TopLeft, float TopRight, float BottomRight, float BottomLeft)
{
    public static CornerRadii All(float radius) => new(radius, radius, radius, radius);

    public static implicit operator CornerRadii(float radius) => All(radius);
}
