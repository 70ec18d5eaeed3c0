/*
 * Gives the same colour at any point, and offers it through Uniform without a position.
 */
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine.Drawing;

/// <summary>One colour everywhere.</summary>
public sealed class SolidPaint(Color color) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y) => color;

    public override Color? Uniform => color;
}
