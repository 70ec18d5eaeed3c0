/*
 * Builds a fixed scene under a stretched black root, where nearly every item shows one drawing
 * feature in a flat colour. Box and Place pin items by their corner, so the canvas pixels each one
 * covers follow from the numbers given here. Moving or resizing an item therefore changes what a
 * pixel check of this scene must expect.
 */
using System.Numerics;

namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>
/// A black canvas with one of each kind of drawing at known places, so single pixels tell whether
/// fills, corners, clipping, transforms, alpha and text came out right.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Build(Device device)
    {
        var root = device.CreateObject("Gallery");
        root.Stretch = true;
        root.AddComponent<Image>().Color = Color.Black;

        var radial = Box(root, "Radial", 100, 100, 200, 200, Color.White);
        radial.FillMethod = FillMethod.Radial;
        // Fills clockwise from twelve, so a quarter covers x 200 to 300 and y 100 to 200.
        radial.FillAmount = 0.25f;

        var horizontal = Box(root, "Horizontal", 400, 100, 200, 40, Color.White);
        horizontal.FillMethod = FillMethod.Horizontal;
        horizontal.FillAmount = 0.5f;

        // Half white over the black root should give a mid grey, near 128 in each channel.
        Box(root, "HalfWhite", 400, 200, 200, 60, Color.White.WithAlpha(0.5f));

        Box(root, "Rounded", 700, 100, 200, 200, new Color(1, 0, 0)).CornerRadius = 60;

        var list = root.CreateChild("List");
        Place(list, 100, 400, 200, 100);
        var scroll = list.AddComponent<ScrollList>();
        var tall = scroll.Content.CreateChild("Tall");
        // Three times the list's height, so 200 of its 300 units must be clipped away.
        tall.Size = new Vector2(200, 300);
        tall.AddComponent<Image>().Color = new Color(0, 1, 0);

        var picture = new Picture(100, 50, "blue");
        for (int i = 0; i < picture.Pixels!.Length; i += 4)
        {
            picture.Pixels[i + 2] = 255;
            picture.Pixels[i + 3] = 255;
        }
        // Set up without Place, which would zero the pivot. The quarter turn makes the 100 x 50
        // picture cover an area 50 wide and 100 high.
        var turned = root.CreateChild("Turned");
        turned.Anchor = Vector2.Zero;
        turned.Position = new Vector2(1000, 450);
        turned.Size = new Vector2(100, 50);
        turned.Rotation = 90;
        turned.AddComponent<Image>().Picture = picture;

        var label = root.CreateChild("Label");
        Place(label, 500, 400, 200, 100);
        var text = label.AddComponent<Text>();
        // The bullet and the multiplication sign lie outside ASCII, so the label also tests the
        // font's wider character set.
        text.Content = "Ag•×";
        text.FontSize = 48;
    }

    private static Image Box(SceneObject root, string name, float x, float y, float w, float h, Color color)
    {
        var obj = root.CreateChild(name);
        Place(obj, x, y, w, h);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static void Place(SceneObject obj, float x, float y, float w, float h)
    {
        obj.Anchor = Vector2.Zero;
        obj.Pivot = Vector2.Zero;
        obj.Position = new Vector2(x, y);
        obj.Size = new Vector2(w, h);
    }
}
