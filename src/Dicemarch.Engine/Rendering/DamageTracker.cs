using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dicemarch.Engine;

/// <summary>
/// Compares each frame's render list with the previous one and says which parts of the canvas
/// changed: the old and new bounds of every command that appeared, vanished or changed, merged into
/// a few rectangles. A host that keeps the last frame only redraws those; most frames of a match
/// change a few small spots (a ring, a die, a moving pawn), not the whole screen.
/// </summary>
public sealed class DamageTracker(Vector2 canvasSize)
{
    /// <summary>More rectangles than this are merged; each costs the host a batch break.</summary>
    public const int MaxRegions = 6;

    // Damage over this share of the canvas is drawn as a whole frame: cheaper than many pieces.
    private const float FullShare = 0.6f;

    // Bilinear filtering reaches a pixel beyond a quad's edge; text glyphs and shadows a bit more.
    private const float Pad = 2f;

    private ulong[] hashes = new ulong[256], oldHashes = new ulong[256];
    private CanvasRect[] bounds = new CanvasRect[256], oldBounds = new CanvasRect[256];
    private int count, oldCount;
    private readonly Dictionary<ulong, int> pending = [];
    private readonly List<ulong> order = [];
    private readonly ulong[] clipHashes = new ulong[32];
    private readonly CanvasRect[] clipCanvasRects = new CanvasRect[32];
    private readonly List<CanvasRect> regions = [];
    private bool invalid = true;

    /// <summary>True when the whole canvas must be drawn this frame.</summary>
    public bool Full { get; private set; }

    /// <summary>The changed parts of the canvas, in canvas units; empty when nothing changed (and not <see cref="Full"/>).</summary>
    public IReadOnlyList<CanvasRect> Regions => regions;

    /// <summary>The area of <see cref="Regions"/>, in square canvas units.</summary>
    public float RegionArea
    {
        get
        {
            float area = 0;
            for (int i = 0; i < regions.Count; i++) area += regions[i].Area;
            return area;
        }
    }

    /// <summary>The canvas-unit bounds of command <paramref name="index"/> of the last list, its clip applied.</summary>
    public CanvasRect BoundsOf(int index) => bounds[index];

    /// <summary>The next frame is drawn whole (the target was lost or resized).</summary>
    public void Invalidate() => invalid = true;

    /// <summary>Takes this frame's list and works out what changed since the last one.</summary>
    public void Update(IReadOnlyList<DrawCommand> commands, ITextMeasurer measurer)
    {
        (hashes, oldHashes) = (oldHashes, hashes);
        (bounds, oldBounds) = (oldBounds, bounds);
        oldCount = count;
        count = commands.Count;
        if (hashes.Length < count)
        {
            int size = Math.Max(count, hashes.Length * 2);
            hashes = new ulong[size];
            bounds = new CanvasRect[size];
        }
        Describe(commands, measurer);

        regions.Clear();
        Full = invalid;
        invalid = false;
        if (Full) return;

        // Commands are matched by content: one that moved in the list without changing draws the same.
        pending.Clear();
        for (int i = 0; i < oldCount; i++) pending[oldHashes[i]] = pending.GetValueOrDefault(oldHashes[i]) + 1;
        order.Clear();
        for (int i = 0; i < count; i++)
        {
            ulong h = hashes[i];
            if (pending.TryGetValue(h, out int left) && left > 0)
            {
                pending[h] = left - 1;
                order.Add(h);
            }
            else Damage(bounds[i]);
        }
        pending.Clear();
        for (int i = 0; i < count; i++) pending[hashes[i]] = pending.GetValueOrDefault(hashes[i]) + 1;
        int kept = 0;
        for (int i = 0; i < oldCount; i++)
        {
            ulong h = oldHashes[i];
            if (pending.TryGetValue(h, out int left) && left > 0)
            {
                pending[h] = left - 1;
                // The unchanged commands must keep their order, or overlapping ones would swap.
                if (kept >= order.Count || order[kept] != h) { Full = true; break; }
                kept++;
            }
            else Damage(oldBounds[i]);
        }
        if (Full) { regions.Clear(); return; }
        if (RegionArea > FullShare * canvasSize.X * canvasSize.Y)
        {
            regions.Clear();
            Full = true;
        }
    }

    private void Describe(IReadOnlyList<DrawCommand> commands, ITextMeasurer measurer)
    {
        int depth = 0;
        var canvas = new CanvasRect(0, 0, canvasSize.X, canvasSize.Y);
        clipHashes[0] = 0;
        clipCanvasRects[0] = canvas;
        for (int i = 0; i < count; i++)
        {
            var c = commands[i];
            var box = Bounds(c, measurer);
            hashes[i] = Mix(Hash(c), clipHashes[depth]);
            bounds[i] = box.Intersect(clipCanvasRects[depth]);
            if (c.Kind == DrawKind.PushClip && depth + 1 < clipHashes.Length)
            {
                depth++;
                clipHashes[depth] = Mix(clipHashes[depth - 1], hashes[i]);
                clipCanvasRects[depth] = box.Intersect(clipCanvasRects[depth - 1]);
            }
            else if (c.Kind == DrawKind.PopClip && depth > 0) depth--;
        }
    }

    private void Damage(CanvasRect r)
    {
        if (r.Empty) return;
        r = r.Inflate(Pad).Intersect(new CanvasRect(0, 0, canvasSize.X, canvasSize.Y));
        if (r.Empty) return;
        // Grow into any region it touches, and keep growing while the union touches others.
        for (int i = 0; i < regions.Count;)
        {
            if (regions[i].Touches(r))
            {
                r = r.Union(regions[i]);
                regions.RemoveAt(i);
                i = 0;
            }
            else i++;
        }
        regions.Add(r);
        while (regions.Count > MaxRegions) MergeCheapestPair();
    }

    private void MergeCheapestPair()
    {
        int bestA = 0, bestB = 1;
        float best = float.MaxValue;
        for (int a = 0; a < regions.Count; a++)
            for (int b = a + 1; b < regions.Count; b++)
            {
                float grow = regions[a].Union(regions[b]).Area - regions[a].Area - regions[b].Area;
                if (grow < best) (best, bestA, bestB) = (grow, a, b);
            }
        var merged = regions[bestA].Union(regions[bestB]);
        regions.RemoveAt(bestB);
        regions[bestA] = merged;
    }

    private static CanvasRect Bounds(in DrawCommand c, ITextMeasurer measurer)
    {
        if (c.Kind == DrawKind.PopClip) return default;
        Vector2 min = c.Min, max = c.Max;
        if (c.Kind == DrawKind.Text && c.Lines is { } lines)
        {
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                float w = measurer.Measure(line.Content, line.FontSize, c.Bold).X;
                // Glyphs overhang their advance a little; a shadow falls just below.
                float pad = line.FontSize * 0.15f;
                min = Vector2.Min(min, line.Position - new Vector2(pad));
                max = Vector2.Max(max, line.Position + new Vector2(w + pad, line.FontSize * TextLayout.LineSpacing + pad));
            }
        }
        var m = c.World;
        Vector2 a = Vector2.Transform(min, m), b = Vector2.Transform(max, m);
        Vector2 d = Vector2.Transform(new Vector2(min.X, max.Y), m), e = Vector2.Transform(new Vector2(max.X, min.Y), m);
        Vector2 lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e)), hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e));
        return new CanvasRect(lo.X, lo.Y, hi.X, hi.Y);
    }

    private static ulong Hash(in DrawCommand c)
    {
        ulong h = (ulong)c.Kind + 1;
        var w = c.World;
        h = Mix(h, w.M11); h = Mix(h, w.M12); h = Mix(h, w.M21); h = Mix(h, w.M22); h = Mix(h, w.M31); h = Mix(h, w.M32);
        h = Mix(h, c.Min.X); h = Mix(h, c.Min.Y); h = Mix(h, c.Max.X); h = Mix(h, c.Max.Y);
        h = Mix(h, c.Color.R); h = Mix(h, c.Color.G); h = Mix(h, c.Color.B); h = Mix(h, c.Color.A);
        if (c.Picture is { } p)
        {
            h = Mix(h, (ulong)RuntimeHelpers.GetHashCode(p));
            h = Mix(h, (ulong)p.Version);
        }
        h = Mix(h, (ulong)c.Fill); h = Mix(h, c.FillAmount); h = Mix(h, c.CornerRadius);
        h = Mix(h, (c.Bold ? 1ul : 0) | (c.Shadow ? 2ul : 0));
        if (c.Lines is { } lines)
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                h = Mix(h, (ulong)string.GetHashCode(line.Content.AsSpan()));
                h = Mix(h, line.Position.X); h = Mix(h, line.Position.Y); h = Mix(h, line.FontSize);
            }
        return h;
    }

    private static ulong Mix(ulong h, float v) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(v));

    // A 64-bit multiply-rotate step: enough spread that distinct commands do not collide in practice.
    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v + 0x9E3779B97F4A7C15ul + (h << 6) + (h >> 2);
        h *= 0xFF51AFD7ED558CCDul;
        return h ^ (h >> 33);
    }
}
