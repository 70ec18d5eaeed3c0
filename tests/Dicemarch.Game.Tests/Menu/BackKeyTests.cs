using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.scenes;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Menu;

/// <summary>Escape on the desktop: it closes the topmost window, and with none open asks before the game quits.</summary>
public class BackKeyTests
{
    /// <summary>
    /// The key is queued inside the device, one step lets the game handle it, and the short run
    /// gives windows time to close or open.
    /// </summary>
    private static void Escape(MenuFixture f)
    {
        using (f.Device.Enter()) f.Device.Input.PressKey(Key.Escape);
        f.Host.Step();
        f.Run(0.3);
    }

    [Fact]
    public void InTheMenuEscapeClosesTheOpenWindowThenAsksAndOnlyQuitQuits()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Run(0.3);
        // Two layers are opened, the setup screen and a dialog over it, so that the order of
        // closing can be seen.
        f.Tap("PlayOfflineTile");
        f.Run(0.3);
        f.Tap("SwitchUserButton");
        f.Run(0.3);
        Assert.True(f.Shown(MenuDialogsBuilder.SwitchUserDialogName));

        Escape(f);
        Assert.False(f.Shown(MenuDialogsBuilder.SwitchUserDialogName));
        Assert.True(f.Shown(SetupScreenBuilder.ScreenName));
        Escape(f);
        Assert.False(f.Shown(SetupScreenBuilder.ScreenName));
        // The press that closed the last window must not also ask to quit. The dialog has not even
        // been built yet, so Find gives null here, while later checks find it hidden.
        Assert.Null(f.Read(() => f.Device.Objects.Find(QuitDialogBuilder.DialogName)));
        Assert.False(f.Device.QuitRequested);

        Escape(f);
        Assert.True(f.Shown(QuitDialogBuilder.DialogName));
        Assert.Equal(QuitDialogBuilder.TitleText, f.Find(QuitDialogBuilder.DialogName).FindChild("Title")!.GetComponent<Text>()!.Content);
        // With the quit dialog open, Escape closes it like any other window and so means "stay".
        Escape(f);
        Assert.False(f.Shown(QuitDialogBuilder.DialogName));
        // Opened again to check that the cancel button has the same result as Escape.
        Escape(f);
        f.Tap("QuitCancelButton");
        f.Run(0.3);
        Assert.False(f.Shown(QuitDialogBuilder.DialogName));
        Assert.False(f.Device.QuitRequested);
        Escape(f);
        f.Tap("QuitConfirmButton");
        Assert.True(f.Device.QuitRequested);
    }

    [Fact]
    public void OnTheSignInScreenEscapeClosesTheConnectionDialogFirst()
    {
        using var f = new MenuFixture();
        f.Load("LoginSplash");
        // Runs just past the first-start splash, after which the connection dialog stands over the
        // login screen.
        f.Run(SignInSceneLoader.FirstStartSplashSeconds + 0.4);
        Assert.True(f.Shown("ConnectionLostCanvas"));

        Escape(f);
        Assert.False(f.Shown("ConnectionLostCanvas"));
        Assert.True(f.Shown("LoginCanvas"));
        f.Tap("EmailLoginButton");
        f.Run(0.3);
        Assert.True(f.Shown("IdLoginDialog"));
        // The id dialog goes first; only the next press, with nothing left to close, brings up the
        // quit dialog.
        Escape(f);
        Assert.False(f.Shown("IdLoginDialog"));
        Escape(f);
        Assert.True(f.Shown(QuitDialogBuilder.DialogName));
        Assert.False(f.Device.QuitRequested);
    }

    [Fact]
    public void InAMatchEscapeAsksToLeaveAndAgainStays()
    {
        using var f = new MatchSceneFixture();
        var gui = f.StartMatch(2, MyGameMode.Classic);
        f.Host.Run(1);
        using (f.Device.Enter()) f.Device.Input.PressKey(Key.Escape);
        f.Host.Step();
        using (f.Device.Enter()) Assert.True(gui.LeaveConfirmation!.ActiveSelf);
        using (f.Device.Enter()) f.Device.Input.PressKey(Key.Escape);
        f.Host.Step();
        using (f.Device.Enter())
        {
            Assert.False(gui.LeaveConfirmation!.ActiveSelf);
            Assert.Equal(GameSceneBuilder.SceneName, f.Device.Scenes.ActiveScene);
            Assert.False(f.Device.QuitRequested);
        }
    }
}
