namespace Dicemarch.Engine;

/// <summary>
/// A vertical list clipped to its rectangle. Entries go under <see cref="Content"/>, stacked from the
/// top with <see cref="Spacing"/>; the mouse wheel scrolls.
/// </summary>
public sealed class ScrollList : Widget, IScrollTarget
{
    private float offset;

    public ScrollList() => Color = Color.Clear;

    /// <summary>The object holding the entries; made when the list is added.</summary>
    public SceneObject Content { get; private set; } = null!;

    public float Spacing { get; set; } = 8;
    public float Padding { get; set; } = 8;
    public float WheelStep { get; set; } = 60;

    /// <summary>How far the entries are scrolled up, in canvas units.</summary>
    public float Offset => offset;

    /// <summary>Height of all entries with spacing and padding.</summary>
    public float ContentHeight { get; private set; }

    protected override void Awake()
    {
        Content = Owner.CreateChild("Content");
        Content.Stretch = true;
    }

    public void OnScroll(float delta) => ScrollTo(offset - delta * WheelStep);

    public void ScrollTo(float value) => offset = Math.Clamp(value, 0, Math.Max(0, ContentHeight - Owner.RectSize.Y));

    protected override void Update() => Layout();

    /// <summary>Stacks the active entries from the top and applies the scroll offset.</summary>
    public void Layout()
    {
        float y = Padding;
        foreach (var entry in Content.Children)
        {
            if (!entry.ActiveSelf) continue;
            entry.Anchor = new System.Numerics.Vector2(0.5f, 0);
            entry.Pivot = new System.Numerics.Vector2(0.5f, 0);
            entry.Position = new System.Numerics.Vector2(0, y - offset);
            y += entry.Size.Y * entry.Scale.Y + Spacing;
        }
        ContentHeight = y - Spacing + Padding;
        ScrollTo(offset);
    }
}
