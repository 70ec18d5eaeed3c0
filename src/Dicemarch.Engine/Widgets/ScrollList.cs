using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>
/// A vertical list clipped to its rectangle. Entries go under <see cref="Content"/>, stacked from the
/// top with <see cref="Spacing"/>; the mouse wheel scrolls. While the entries are taller than the
/// list, a thin bar at its right edge shows that it scrolls and how far.
/// </summary>
public sealed class ScrollList : Widget, IScrollTarget
{
    private const float BarWidth = 6;
    private const float BarInset = 6;
    private float offset;
    private SceneObject bar = null!;
    private SceneObject thumb = null!;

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

    /// <summary>True while the entries are taller than the list (the scroll bar then shows).</summary>
    public bool Scrolls => ContentHeight > Owner.RectSize.Y + 0.5f;

    /// <summary>The scroll bar: its track, with the thumb ("Thumb") inside.</summary>
    public SceneObject ScrollBar => bar;

    protected override void Awake()
    {
        Content = Owner.CreateChild("Content");
        Content.Stretch = true;
        bar = Owner.CreateChild("ScrollBar");
        bar.Anchor = new Vector2(1, 0);
        bar.Pivot = new Vector2(1, 0);
        var track = bar.AddComponent<Image>();
        track.Color = Color.White.WithAlpha(0.12f);
        track.CornerRadius = BarWidth / 2;
        track.CatchesPointer = false;
        thumb = bar.CreateChild("Thumb");
        thumb.Anchor = Vector2.Zero;
        thumb.Pivot = Vector2.Zero;
        var handle = thumb.AddComponent<Image>();
        handle.Color = Color.White.WithAlpha(0.6f);
        handle.CornerRadius = BarWidth / 2;
        handle.CatchesPointer = false;
        bar.SetActive(false);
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
            entry.Anchor = new Vector2(0.5f, 0);
            entry.Pivot = new Vector2(0.5f, 0);
            entry.Position = new Vector2(0, y - offset);
            y += entry.Size.Y * entry.Scale.Y + Spacing;
        }
        ContentHeight = y - Spacing + Padding;
        ScrollTo(offset);
        PlaceBar();
    }

    private void PlaceBar()
    {
        bar.SetActive(Scrolls);
        if (!Scrolls) return;
        float height = Owner.RectSize.Y;
        float track = Math.Max(0, height - 2 * BarInset);
        bar.Position = new Vector2(-BarInset / 2, BarInset);
        bar.Size = new Vector2(BarWidth, track);
        float share = Math.Clamp(height / ContentHeight, 0.1f, 1f);
        float travel = Math.Max(0, ContentHeight - height);
        thumb.Size = new Vector2(BarWidth, track * share);
        thumb.Position = new Vector2(0, travel > 0 ? (track - thumb.Size.Y) * offset / travel : 0);
    }
}
