/*
 * Walks through the sign-in scene: the splash, the login canvas, and the dialogs for registering,
 * logging in and recovering a password. AtLogin brings a fixture past the splash and Fill writes
 * into a field; the tests then tap a button and read the label that answers. That label is read
 * right after Tap, without running more time, so the answer has to arrive within the tap and its
 * one frame. Closing a dialog leads back to the login canvas and clears what was typed.
 */
using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Menu;

/// <summary>The sign-in scene with no game server configured: every answer comes from the client itself.</summary>
public class SignInScreenTests
{
    /// <summary>
    /// No sign-in type is stored here, so the first-start splash runs; the extra 0.4 seconds let
    /// the login canvas take over. The caller disposes the fixture.
    /// </summary>
    private static MenuFixture AtLogin()
    {
        var f = new MenuFixture();
        f.Load("LoginSplash");
        f.Run(SignInSceneLoader.FirstStartSplashSeconds + 0.4);
        return f;
    }

    /// <summary>
    /// Replaces whatever the field held, then lets one frame run before the next step.
    /// </summary>
    private static void Fill(MenuFixture f, string field, string text) =>
        f.Do(() => f.Find(field).GetComponentInChildren<InputField>()!.Text = text);

    [Fact]
    public void ANewPlayerSeesTheSplashThenTheThreeWaysToSignInWithTheirBonus()
    {
        using var f = new MenuFixture();
        f.Load("LoginSplash");
        // Half a second is still within the splash, so the loading indicator must be up; one full
        // splash length later the splash has to be gone.
        f.Run(0.5);
        Assert.True(f.Shown("LoadingIndicator"));
        Assert.Equal("Dicemarch", f.TextOf("Title"));
        f.Run(SignInSceneLoader.FirstStartSplashSeconds);
        Assert.False(f.Shown("SplashCanvas"));
        Assert.True(f.Shown("LoginCanvas"));
        Assert.Equal("+" + CoinText.Amount(5000), f.TextOf("GuestCoinsText"));
        Assert.Equal("+" + CoinText.Amount(20000), f.TextOf("FacebookCoinsText"));
        Assert.True(f.Interactable("GuestButton"));
        Assert.True(f.Interactable("EmailLoginButton"));
        Assert.True(f.Shown("FbLoginButton"));
        // Without a game server the player is told at once.
        Assert.True(f.Shown("ConnectionLostCanvas"));
        Assert.IsType<ConnectionLostController>(f.Read(() => Game.board.GameManager.Instance.connectionLost));
    }

    [Fact]
    public void AReturningPlayerStaysOnTheSplashWhileSignedInAndAFailedGuestSignInSaysSo()
    {
        // A stored sign-in type keeps the login canvas away: the player waits on the splash, and
        // without a server the connection canvas comes up, where quitting is offered.
        using var f = new MenuFixture(settings: s => s.SetString(SignInSettings.LoggedTypeKey, SignInSettings.Guest));
        f.Load("LoginSplash");
        f.Run(0.3);
        Assert.True(f.Shown("SplashCanvas"));
        Assert.False(f.Shown("LoginCanvas"));
        Assert.True(f.Shown("ConnectionLostCanvas"));
        Assert.True(f.Shown("QuitButton"));
        f.Tap("QuitButton");
        Assert.True(f.Device.QuitRequested);
    }

    /// <summary>
    /// The first five rows each break one rule: a capital letter, two dots in a row, a last label
    /// of 25 letters, a password of five characters, an empty nickname. The last row leaves all
    /// three fields empty.
    /// </summary>
    [Theory]
    [InlineData("Player@example.com", "secret", "Nick")]
    [InlineData("play..er@example.com", "secret", "Nick")]
    [InlineData("player@example.abcdefghijklmnopqrstuvwxy", "secret", "Nick")]
    [InlineData("player@example.com", "12345", "Nick")]
    [InlineData("player@example.com", "secret", "")]
    [InlineData("", "", "")]
    public void RegistrationRefusesInvalidInputBeforeAskingTheServer(string email, string password, string nickname)
    {
        using var f = AtLogin();
        f.Tap("EmailLoginButton");
        f.Tap("RegisterLink");
        f.Run(0.3);
        Assert.True(f.Shown("IdRegisterDialog"));
        Fill(f, "RegisterEmailInput", email);
        Fill(f, "RegisterPasswordInput", password);
        Fill(f, "RegisterNicknameInput", nickname);
        f.Tap("RegisterButton");
        Assert.True(f.Shown("RegisterErrorText"));
        Assert.Equal("Invalid input specified", f.TextOf("RegisterErrorText"));
    }

    [Fact]
    public void AValidRegistrationPassesTheChecksAndReportsTheServersAnswer()
    {
        using var f = AtLogin();
        f.Tap("EmailLoginButton");
        f.Tap("RegisterLink");
        // These values lie close to the limits: six password characters where five are refused,
        // and a nickname of one letter where an empty one is refused.
        Fill(f, "RegisterEmailInput", "player.one@example.co");
        Fill(f, "RegisterPasswordInput", "123456");
        Fill(f, "RegisterNicknameInput", "P");
        f.Tap("RegisterButton");
        Assert.True(f.Shown("RegisterErrorText"));
        // The same label reports bad input and a failed request, so only its text tells that the
        // input passed the checks and the request itself failed.
        Assert.NotEqual("Invalid input specified", f.TextOf("RegisterErrorText"));

        f.Tap("IdRegisterDialogClose");
        f.Run(0.3);
        Assert.False(f.Shown("IdRegisterDialog"));
        Assert.True(f.Shown("LoginCanvas"));
        Assert.Equal("", f.TextOf("RegisterEmailInput"));
        Assert.Equal("", f.TextOf("RegisterNicknameInput"));
        Assert.False(f.Shown("RegisterErrorText"));
    }

    [Fact]
    public void AFailedLogInShowsItsLabelAndClosingTheDialogClearsIt()
    {
        using var f = AtLogin();
        f.Tap("EmailLoginButton");
        f.Run(0.3);
        Assert.False(f.Shown("LoginCanvas"));
        Assert.True(f.Shown("IdLoginDialog"));
        Fill(f, "LoginEmailInput", "player@example.com");
        Fill(f, "LoginPasswordInput", "wrong");
        // The field shows one bullet for each of the five letters of "wrong", so the password is
        // masked on screen while it is typed.
        Assert.Equal("\u2022\u2022\u2022\u2022\u2022", f.Find("LoginPasswordInput").GetComponentInChildren<InputField>()!.DisplayText);
        f.Tap("LoginButton");
        Assert.True(f.Shown("LoginErrorText"));
        // Compared with the builder's constant, so rewording the label there does not break this
        // test.
        Assert.Equal(SignInScreenBuilder.LoginErrorText, f.TextOf("LoginErrorText"));

        f.Tap("IdLoginDialogClose");
        Assert.False(f.Shown("IdLoginDialog"));
        Assert.True(f.Shown("LoginCanvas"));
        Assert.Equal("", f.TextOf("LoginEmailInput"));
        Assert.Equal("", f.TextOf("LoginPasswordInput"));
        Assert.False(f.Shown("LoginErrorText"));
    }

    [Fact]
    public void ARecoveryRequestThatFailsSaysTheAccountDoesNotExist()
    {
        using var f = AtLogin();
        f.Tap("EmailLoginButton");
        f.Tap("ForgotPasswordLink");
        f.Run(0.3);
        Assert.True(f.Shown("ForgetPasswordDialog"));
        Assert.False(f.Shown("RecoveryInfoText"));
        Fill(f, "RecoveryEmailInput", "nobody@example.com");
        // With no server configured the request cannot succeed, and the player is told of that
        // failure as an account that does not exist.
        f.Tap("RecoveryButton");
        Assert.True(f.Shown("RecoveryInfoText"));
        Assert.Equal("Account with specified email doesn't exist", f.TextOf("RecoveryInfoText"));
        f.Tap("ForgetPasswordDialogClose");
        Assert.True(f.Shown("LoginCanvas"));
        Assert.Equal("", f.TextOf("RecoveryEmailInput"));
    }
}
