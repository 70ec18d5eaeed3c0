namespace Dicemarch.Engine.Drawing;

/// <summary>One colour everywhere.</summary>
public sealed class SolidPaint(Color color) : Paint
{
    public override Color At(float x, float y) => color;

    public override Color? Uniform => color;
}
