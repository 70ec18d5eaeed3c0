using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Draws the engine's render list into the canvas render texture: pictures, plain and rounded
/// rectangles, horizontal and radial fills, text with its transform and shadow, and clipping.
/// Everything is premultiplied, so blending keeps the canvas opaque and edges free of fringes.
/// </summary>
public sealed class CanvasPainter(TextureCache textures, GameFonts fonts, ShapeTextures shapes)
{
    // A small cross of offsets below the letters, drawn from the coarser atlas: a cheap soft blur.
    private static readonly Vector2[] ShadowTaps = [new(0, 0.03f), new(0, 0.08f), new(-0.025f, 0.055f), new(0.025f, 0.055f)];
    private const float ShadowAlpha = 0.16f;

    private readonly List<Vector2> fan = [];
    private readonly Stack<ClipRect> clips = new();
    private ClipRect targetBounds;

    /// <summary>
    /// Draws the commands. <paramref name="toTarget"/> maps canvas units to pixels of the target
    /// (a render texture, or the window with the letterbox's scale and offset); nothing is drawn
    /// outside <paramref name="bounds"/>.
    /// </summary>
    public void Paint(IReadOnlyList<DrawCommand> commands, Matrix3x2 toTarget, ClipRect bounds) =>
        Paint(commands, toTarget, bounds, bounds, null, default);

    /// <summary>
    /// Draws only the part of the canvas in <paramref name="region"/> (canvas units), cleared first to
    /// <paramref name="clear"/>; commands whose bounds in <paramref name="damage"/> miss it are skipped.
    /// </summary>
    public void PaintRegion(IReadOnlyList<DrawCommand> commands, float scale, ClipRect target, DamageTracker damage, CanvasRect region, Raylib_cs.Color clear)
    {
        var clip = ClipRect.FromBounds(new Vector2(region.Left, region.Top) * scale, new Vector2(region.Right, region.Bottom) * scale, target.Width, target.Height);
        if (clip.Width == 0 || clip.Height == 0) return;
        Apply(clip);
        Raylib_cs.Raylib.ClearBackground(clear);
        // The cull rectangle is the scissor's pixels back in canvas units, so nothing that reaches them is skipped.
        var cull = new CanvasRect(clip.X / scale, clip.Y / scale, (clip.X + clip.Width) / scale, (clip.Y + clip.Height) / scale);
        Paint(commands, Matrix3x2.CreateScale(scale), target, clip, damage, cull);
    }

    private void Paint(IReadOnlyList<DrawCommand> commands, Matrix3x2 toTarget, ClipRect target, ClipRect bounds, DamageTracker? damage, CanvasRect cull)
    {
        clips.Clear();
        clips.Push(bounds);
        targetBounds = target;
        Apply(bounds);
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (damage is not null && c.Kind is DrawKind.Image or DrawKind.Text && !damage.BoundsOf(i).Intersects(cull)) continue;
            var m = c.World * toTarget;
            switch (c.Kind)
            {
                case DrawKind.Image: DrawImage(c, m); break;
                case DrawKind.Text: DrawText(c, m); break;
                case DrawKind.PushClip: PushClip(c, m); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        Raylib_cs.Raylib.EndScissorMode();
        clips.Clear();
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(in DrawCommand c, in Matrix3x2 m)
    {
        var color = QuadWriter.Premultiply(c.Color);
        if (color.A == 0) return;
        var (min, max) = (c.Min, c.Max);
        if (max.X <= min.X || max.Y <= min.Y) return;
        uint texture;
        if (c.Picture is not null)
        {
            var t = textures.Get(c.Picture);
            if (t is null) return;
            texture = t.Value.Id;
        }
        else texture = Rlgl.GetTextureIdDefault();

        float amount = c.Fill == FillMethod.None ? 1f : c.FillAmount;
        if (amount <= 0) return;
        if (c.Fill == FillMethod.Radial && amount < 1f)
        {
            DrawRadial(texture, m, min, max, amount, color);
            return;
        }
        if (c.Fill == FillMethod.Horizontal && amount < 1f)
        {
            float right = min.X + (max.X - min.X) * amount;
            if (c.Picture is null && c.CornerRadius > 0) DrawRounded(m, min, new Vector2(right, max.Y), c.CornerRadius, color);
            else QuadWriter.Rect(texture, m, min, new Vector2(right, max.Y), Vector2.Zero, new Vector2(amount, 1), color);
            return;
        }
        if (c.Picture is null && c.CornerRadius > 0) DrawRounded(m, min, max, c.CornerRadius, color);
        else if (c.Picture is { Sliced: true } sliced) DrawSliced(texture, sliced, m, min, max, color);
        else QuadWriter.Rect(texture, m, min, max, Vector2.Zero, Vector2.One, color);
    }

    // Three pieces: the ends at the picture's proportions, the middle stretched between them.
    private static void DrawSliced(uint texture, Picture picture, in Matrix3x2 m, Vector2 min, Vector2 max, (byte, byte, byte, byte) color)
    {
        float width = max.X - min.X, height = max.Y - min.Y;
        float k = height / picture.Height;
        float left = MathF.Min(picture.SliceLeft * k, width / 2), right = MathF.Min(picture.SliceRight * k, width / 2);
        float uLeft = picture.SourceX(left, width, height) / picture.Width;
        float uRight = picture.SourceX(width - right, width, height) / picture.Width;
        float x1 = min.X + left, x2 = max.X - right;
        if (left > 0) QuadWriter.Rect(texture, m, min, new Vector2(x1, max.Y), Vector2.Zero, new Vector2(uLeft, 1), color);
        if (x2 > x1) QuadWriter.Rect(texture, m, new Vector2(x1, min.Y), new Vector2(x2, max.Y), new Vector2(uLeft, 0), new Vector2(uRight, 1), color);
        if (right > 0) QuadWriter.Rect(texture, m, new Vector2(x2, min.Y), max, new Vector2(uRight, 0), Vector2.One, color);
    }

    private void DrawRadial(uint texture, in Matrix3x2 m, Vector2 min, Vector2 max, float amount, (byte, byte, byte, byte) color)
    {
        RadialFill.Outline(min, max, amount, fan);
        if (fan.Count < 2) return;
        Vector2 size = max - min;
        Vector2 centre = (min + max) / 2;
        Vector2 c = Vector2.Transform(centre, m);
        Vector2 uvC = new(0.5f, 0.5f);
        for (int i = 0; i + 1 < fan.Count; i++)
        {
            Vector2 a = fan[i], b = fan[i + 1];
            QuadWriter.Triangle(texture, c, Vector2.Transform(b, m), Vector2.Transform(a, m),
                uvC, (b - min) / size, (a - min) / size, color);
        }
    }

    // Nine pieces: the corners are quarters of the generated disc, the rest is its solid middle.
    private void DrawRounded(in Matrix3x2 m, Vector2 min, Vector2 max, float radius, (byte, byte, byte, byte) color)
    {
        float r = MathF.Min(radius, MathF.Min(max.X - min.X, max.Y - min.Y) / 2);
        uint disc = shapes.Disc.Id;
        Span<float> xs = [min.X, min.X + r, max.X - r, max.X];
        Span<float> ys = [min.Y, min.Y + r, max.Y - r, max.Y];
        Span<float> us = [0f, 0.5f, 0.5f, 1f];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (xs[col + 1] - xs[col] <= 0.001f || ys[row + 1] - ys[row] <= 0.001f) continue;
            QuadWriter.Rect(disc, m, new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]),
                new Vector2(us[col], us[row]), new Vector2(us[col + 1], us[row + 1]), color);
        }
    }

    private void DrawText(in DrawCommand c, in Matrix3x2 m)
    {
        if (c.Lines is null || c.Color.A <= 0) return;
        var face = fonts.Face(c.Bold);
        // The object's scale on screen decides which atlas gives the sharper glyphs.
        float pixelScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (c.Shadow)
        {
            var shadow = QuadWriter.Premultiply(new Color(0, 0, 0, c.Color.A * ShadowAlpha));
            // Indexed loops: the lines are an interface, and foreach would box its enumerator.
            var lines = c.Lines;
            for (int t = 0; t < ShadowTaps.Length; t++)
                for (int i = 0; i < lines.Count; i++)
                {
                    var line = lines[i];
                    DrawLine(face, m, line, line.Position + ShadowTaps[t] * line.FontSize, 0, shadow);
                }
        }
        var color = QuadWriter.Premultiply(c.Color);
        for (int i = 0; i < c.Lines.Count; i++)
        {
            var line = c.Lines[i];
            DrawLine(face, m, line, line.Position, pixelScale, color);
        }
    }

    private static void DrawLine(FontFace face, in Matrix3x2 m, TextLine line, Vector2 origin, float pixelScale, (byte, byte, byte, byte) color)
    {
        float size = line.FontSize;
        float pixelSize = size * pixelScale;
        float pen = origin.X;
        foreach (Rune rune in line.Content.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp != ' ' && cp != 0xA0)
            {
                var (atlas, glyph) = face.Pick(cp, pixelSize);
                if (glyph.Size.X > 0)
                {
                    float k = size / atlas.BaseSize;
                    var min = new Vector2(pen + glyph.Offset.X * k, origin.Y + glyph.Offset.Y * k);
                    var max = min + glyph.Size * k;
                    var texSize = new Vector2(atlas.Texture.Width, atlas.Texture.Height);
                    QuadWriter.Rect(atlas.Texture.Id, m, min, max, glyph.Source / texSize, (glyph.Source + glyph.Size) / texSize, color);
                }
            }
            pen += face.Advance(cp) * size;
        }
    }

    private void PushClip(in DrawCommand c, in Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(c.Min, m), b = Vector2.Transform(c.Max, m);
        Vector2 d = Vector2.Transform(new Vector2(c.Min.X, c.Max.Y), m), e = Vector2.Transform(new Vector2(c.Max.X, c.Min.Y), m);
        var rect = ClipRect.FromBounds(
            Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e)),
            Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e)), targetBounds.X + targetBounds.Width, targetBounds.Y + targetBounds.Height);
        rect = rect.Intersect(clips.Peek());
        clips.Push(rect);
        Apply(rect);
    }

    private void PopClip()
    {
        // The bottom of the stack is the target's own bounds: an unmatched pop keeps it.
        if (clips.Count <= 1) return;
        clips.Pop();
        Apply(clips.Peek());
    }

    private static void Apply(ClipRect r) => Raylib_cs.Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
}
