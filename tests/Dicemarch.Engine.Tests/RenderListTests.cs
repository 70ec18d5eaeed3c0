/*
 * Builds small scenes on a headless device and checks the draw commands RenderListBuilder makes
 * from them. Objects are created inside Device.Enter(); Build is called after that scope has
 * closed and gets the device as an argument.
 */
using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Engine.Tests;

public class RenderListTests
{
    [Fact]
    public void HiddenAndTransparentObjectsAreNotDrawnAndPicturesKeepTheirProportionsWhenAsked()
    {
        using var t = new TestDevice();
        using (t.Device.Enter())
        {
            var wide = t.Device.CreateObject("Wide");
            wide.Size = new Vector2(100, 100);
            var image = wide.AddComponent<Image>();
            // The 200 by 100 picture is scaled by 0.5 to fit the 100 by 100 box, giving 100 by 50
            // around the origin: (-50, -25) to (50, 25).
            image.Picture = new Picture(200, 100);
            image.PreserveAspect = true;
            t.Device.CreateObject("Hidden").AddComponent<Image>().Owner.SetActive(false);
            t.Device.CreateObject("Faded").AddComponent<Image>().Owner.Alpha = 0;
        }
        var commands = new RenderListBuilder().Build(t.Device);
        var only = Assert.Single(commands);
        Assert.Equal(new Vector2(-50, -25), only.Min);
        Assert.Equal(new Vector2(50, 25), only.Max);
    }

    [Fact]
    public void ChildrenAreDrawnOverTheirParentWithTheParentsAlpha()
    {
        using var t = new TestDevice();
        using (t.Device.Enter())
        {
            var parent = t.Device.CreateObject("Parent");
            parent.Alpha = 0.5f;
            parent.AddComponent<Image>().Color = Color.Black;
            parent.CreateChild("Child").AddComponent<Image>().Color = Color.White;
            // Moving the parent to the front must not lift it over its own child, so black still
            // comes before white.
            parent.BringToFront();
        }
        var commands = new RenderListBuilder().Build(t.Device);
        Assert.Equal([Color.Black.WithAlpha(0.5f), Color.White.WithAlpha(0.5f)], commands.Select(c => c.Color));
    }
}
