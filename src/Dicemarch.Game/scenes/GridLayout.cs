using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Lays its active children out in rows of <see cref="Columns"/> cells from the top left, and grows
/// its own height to fit them, so that a scroll list holding it scrolls the whole grid.
/// </summary>
public sealed class GridLayout : Component
{
    public int Columns { get; set; } = 3;
    public Vector2 Cell { get; set; } = new(180, 44);
    public Vector2 Spacing { get; set; } = new(10, 10);

    protected override void Update() => Layout();

    public void Layout()
    {
        int placed = 0;
        float width = Columns * Cell.X + (Columns - 1) * Spacing.X;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf) continue;
            int row = placed / Columns, column = placed % Columns;
            child.Anchor = Vector2.Zero;
            child.Pivot = new Vector2(0.5f);
            child.Position = new Vector2(column * (Cell.X + Spacing.X) + Cell.X / 2, row * (Cell.Y + Spacing.Y) + Cell.Y / 2);
            placed++;
        }
        int rows = (placed + Columns - 1) / Columns;
        Owner.Size = new Vector2(width, Math.Max(0, rows * Cell.Y + (rows - 1) * Spacing.Y));
    }
}
