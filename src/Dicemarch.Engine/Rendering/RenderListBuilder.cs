/*
 * Flattens the object tree into a flat list of draw commands, each parent before its children and
 * siblings in list order. Build starts Visit at each root, and Visit passes the world matrix and
 * alpha down while turning components into commands. Text layouts come from a cache that outlives
 * the frame, whereas input fields are laid out on each call.
 */
using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>Walks a device's active objects in draw order and lists what to draw.</summary>
public sealed class RenderListBuilder
{
    /// <summary>
    /// Reused between frames: Build returns this same list, so the next Build overwrites what a
    /// caller still holds.
    /// </summary>
    private readonly List<DrawCommand> commands = [];
    private readonly Dictionary<Text, (string, float, Vector2, List<TextLine>)> textCache = [];

    public IReadOnlyList<DrawCommand> Build(Device device)
    {
        commands.Clear();
        var roots = device.Objects.RootList;
        for (int i = 0; i < roots.Count; i++) Visit(device, roots[i], Matrix3x2.Identity, 1f);
        return commands;
    }

    private void Visit(Device device, SceneObject obj, Matrix3x2 parentWorld, float parentAlpha)
    {
        if (!obj.ActiveSelf) return;
        float alpha = parentAlpha * obj.Alpha * obj.EffectAlpha;
        // Skips the children too, since alpha multiplies down the tree: 0.04 under a parent at
        // 0.05 gives 0.002 and is dropped.
        if (alpha <= 0.002f) return;
        // Vectors multiply from the left, so the local transform applies first and the parent's
        // second; swapping the factors would misplace children.
        Matrix3x2 world = obj.LocalMatrix * parentWorld;
        var (min, max) = obj.LocalRect;
        // Looked up once per object and applied to its images only; text keeps its own colour.
        Color tint = obj.GetComponent<Button>()?.CurrentTint ?? Color.White;
        bool clips = false;
        var components = obj.ComponentList;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            switch (c)
            {
                case Image image:
                    // Sliced pictures are not fitted, because their middle is meant to stretch to
                    // the full rectangle.
                    var (imageMin, imageMax) = image.PreserveAspect && image.Picture is { Sliced: false } picture ? Fit(min, max, picture) : (min, max);
                    commands.Add(new DrawCommand(DrawKind.Image, world, imageMin, imageMax, Faded(image.Color * tint, alpha), image.Picture,
                        image.FillMethod, image.FillAmount, image.CornerRadius));
                    break;
                case Text text when text.Content.Length > 0:
                    commands.Add(new DrawCommand(DrawKind.Text, world, min, max, Faded(text.Color, alpha),
                        Lines: Lines(device, text, min, max), Bold: text.Bold, Shadow: text.Shadow));
                    break;
                case InputField field:
                    AddInputField(device, field, world, min, max, alpha);
                    break;
                case ScrollList:
                    // The clip opens here but closes only after the children, so they, and any
                    // components listed after this one, are clipped to the rectangle.
                    clips = true;
                    commands.Add(new DrawCommand(DrawKind.PushClip, world, min, max, Color.White));
                    break;
            }
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(device, children[i], world, alpha);
        if (clips) commands.Add(new DrawCommand(DrawKind.PopClip, world, min, max, Color.White));
    }

    private void AddInputField(Device device, InputField field, Matrix3x2 world, Vector2 min, Vector2 max, float alpha)
    {
        var inner = (min + new Vector2(14, 0), max - new Vector2(14, 0));
        bool empty = field.Text.Length == 0;
        string shown = empty ? field.Placeholder : field.DisplayText;
        var color = empty ? field.PlaceholderColor : field.TextColor;
        var lines = TextLayout.Layout(shown, field.FontSize, TextAlign.Left, false, false, false, inner.Item1, inner.Item2, device.TextMeasurer);
        if (shown.Length > 0)
            commands.Add(new DrawCommand(DrawKind.Text, world, min, max, Faded(color, alpha), Lines: lines));
        // The caret blinks: it shows while the fractional part of the clock is below 0.6.
        if (field.IsFocused && (device.Clock.Now % 1.0) < 0.6)
        {
            // Caret is clamped to the displayed text's length, as a larger index would make the
            // slice throw. The width is measured non-bold, matching the layout above, so the caret
            // lines up with the glyphs.
            string before = field.DisplayText[..Math.Min(field.Caret, field.DisplayText.Length)];
            float x = inner.Item1.X + device.TextMeasurer.Measure(before, field.FontSize, false).X;
            float h = field.FontSize * 1.1f;
            float cy = (min.Y + max.Y) / 2;
            // A plain rectangle 2 units wide, centred vertically: font size 20 gives a height of
            // 22, 11 either side of the middle.
            commands.Add(new DrawCommand(DrawKind.Image, world, new Vector2(x, cy - h / 2), new Vector2(x + 2, cy + h / 2), Faded(field.TextColor, alpha)));
        }
    }

    private List<TextLine> Lines(Device device, Text text, Vector2 min, Vector2 max)
    {
        // Layout is cached per widget until its text, size or rectangle changes.
        if (textCache.TryGetValue(text, out var cached) && cached.Item1 == text.Content && cached.Item2 == text.FontSize && cached.Item3 == max - min)
            return cached.Item4;
        var lines = TextLayout.Layout(text.Content, text.FontSize, text.Alignment, text.Wrap, text.Bold, text.ShrinkToFit, min, max, device.TextMeasurer);
        // The cache keeps its Text keys alive, so clearing it bounds what removed widgets hold;
        // the visible ones are simply laid out again.
        if (textCache.Count > 4096) textCache.Clear();
        textCache[text] = (text.Content, text.FontSize, max - min, lines);
        return lines;
    }

    private static Color Faded(Color c, float alpha) => c with { A = c.A * alpha };

    /// <summary>The largest rectangle of the picture's proportions centred in the given one.</summary>
    internal static (Vector2 Min, Vector2 Max) Fit(Vector2 min, Vector2 max, Picture picture)
    {
        Vector2 size = max - min;
        // The smaller ratio wins so that both sides fit: a 200 x 100 picture in a 100 x 100
        // rectangle scales by 0.5 to 100 x 50, leaving 25 above and below.
        float scale = Math.Min(size.X / picture.Width, size.Y / picture.Height);
        Vector2 fitted = new(picture.Width * scale, picture.Height * scale);
        Vector2 centre = (min + max) / 2;
        return (centre - fitted / 2, centre + fitted / 2);
    }
}
