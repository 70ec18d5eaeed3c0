/*
 * Checks the menu's window animation on a loaded menu scene: a tap opens a dialog that grows and
 * fades in, closing fades it out before it goes inactive, and reopening during the close wins.
 * MenuFixture loads the scene, taps buttons by name and advances time with Run. Assertions right
 * after a tap therefore see the start of a transition, and those after Run see its end.
 */
using System.Numerics;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Menu;

public class WindowTransitionTests
{
    [Fact]
    public void WindowsScaleAndFadeInAndOutInAFifthOfASecond()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        var dialog = f.Find(MenuDialogsBuilder.RenameDialogName);
        var panel = dialog.FindChild("Window")!;
        f.Tap("EditNameButton");
        Assert.True(dialog.ActiveSelf);
        Assert.InRange(dialog.Alpha, 0, 0.6f);
        Assert.True(panel.Scale.X < 1);
        f.Run(WindowTransitionController.Seconds);
        Assert.Equal(1f, dialog.Alpha, 3);
        Assert.Equal(Vector2.One, panel.Scale);
        Assert.Equal("Tester", f.TextOf("NameInput"));

        // An empty name keeps the dialog open with its hint; the close button shuts it animated.
        f.Do(() => f.Find("NameInput").GetComponentInChildren<Engine.InputField>()!.Text = "  ");
        f.Tap("SaveNameButton");
        f.Run(0.3);
        Assert.True(f.Shown("NameTooShortText"));
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(1f, dialog.Alpha, 3);

        f.Do(() => panel.FindChild("ChangeNameDialogClose")!.GetComponent<Engine.Button>()!.Click());
        Assert.True(dialog.ActiveSelf);
        Assert.True(dialog.Alpha < 1);
        f.Run(WindowTransitionController.Seconds);
        Assert.False(dialog.ActiveSelf);
        // Alpha and scale are back at full once the dialog is inactive, so the close leaves no
        // faded or shrunken state behind.
        Assert.Equal(1f, dialog.Alpha);
        Assert.Equal(Vector2.One, panel.Scale);
    }

    [Fact]
    public void AWindowOpenedWhileClosingStaysOpen()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        var rating = f.Find(MenuDialogsBuilder.RatingWindowName);
        f.Tap("RateUsButton");
        f.Run(0.3);
        f.Tap("RateLaterButton");
        // Only 0.05 s of the close has passed, so the window is still active and hiding when the
        // second tap arrives.
        f.Run(0.05);
        Assert.True(rating.GetComponent<WindowTransitionController>()!.IsHiding);
        f.Tap("RateUsButton");
        f.Run(0.5);
        Assert.True(rating.ActiveSelf);
        Assert.Equal(1f, rating.Alpha, 3);
    }
}
