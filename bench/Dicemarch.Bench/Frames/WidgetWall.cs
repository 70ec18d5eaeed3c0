/*
 * Fills a scene with a stretched background and a grid of cells that take turns as picture, text
 * and button, so that one number sets how much a frame has to process. FrameBenchmark registers
 * Build as a scene and loads it.
 */
using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Bench.Frames;

/// <summary>A scene as busy as a full menu: a grid of pictures, labels and buttons with labels.</summary>
public static class WidgetWall
{
    public static void Build(Device device, int widgets)
    {
        var root = device.CreateObject("Wall");
        root.Stretch = true;
        root.AddComponent<Image>().Color = Color.FromHex("#12153A");
        var icon = new Picture(64, 64, "icon");
        // The fixed seed gives the same pixels in every run; all picture cells share this one
        // picture.
        new Random(1).NextBytes(icon.Pixels!);
        int columns = 25;
        for (int i = 0; i < widgets; i++)
        {
            var cell = root.CreateChild("Cell" + i);
            cell.Anchor = Vector2.Zero;
            // Widget 27 is column 2, row 1, at (128, 54). The default 500 end at (1250, 666),
            // within the 1280 x 720 the benchmark's pointer sweeps.
            cell.Position = new Vector2(26 + (i % columns) * 51, 20 + (i / columns) * 34);
            cell.Size = new Vector2(48, 30);
            switch (i % 3)
            {
                case 0:
                    cell.AddComponent<Image>().Picture = icon;
                    break;
                case 1:
                    var text = cell.AddComponent<Text>();
                    text.Content = "Player " + i;
                    text.FontSize = 14;
                    break;
                default:
                    var image = cell.AddComponent<Image>();
                    image.Color = Color.FromHex("#353B7A");
                    image.CornerRadius = 8;
                    cell.AddComponent<Button>().AddListener(() => { });
                    var label = cell.CreateChild("Label");
                    label.Stretch = true;
                    label.AddComponent<Text>().Content = "Play";
                    break;
            }
        }
    }
}
