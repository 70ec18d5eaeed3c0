/*
 * Builds the login screen and the three e-mail dialogs, and returns their widgets in a
 * SignInWidgets for the scene loader to hand to the online managers. The loader makes or finds
 * those managers only after Build returns, so the buttons look them up through Manager and
 * Facebook at the moment of a click. The remaining helpers draw the header, a sign-in button with
 * its coin badge, a text link and the keyboard order of a form. The login screen is left hidden,
 * and which screen comes first is decided elsewhere.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The login screen (the game's name, the board's colours and the three ways to sign in with their
/// coin bonus) and the e-mail dialogs: log in, register and password recovery.
/// </summary>
public static class SignInScreenBuilder
{
    public const string LoginErrorText = "Wrong e-mail address or password";
    public const string PasswordHintText = "At least 6 characters";

    /// <summary>
    /// Shared by the three sign-in buttons and by SignInButton, which places the coin badge from
    /// the right edge of this size.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(460, 84);

    /// <summary>
    /// The screen is made before the dialogs. Dialog returns a pair: the outer object, which the
    /// managers are given to show and hide, and the panel, whose corner is the origin for the
    /// positions of the fields.
    /// </summary>
    public static SignInWidgets Build(SceneObject root, SceneObject splashCanvas)
    {
        var login = Layer(root, "LoginCanvas");
        var transition = login.AddComponent<menu.WindowTransitionController>();
        BuildHeader(login);

        // The three buttons stand 100 apart and are 84 high, leaving gaps of 16. The guest and
        // social badges come back empty, and their texts go out with the widgets to be filled
        // later.
        var guest = SignInButton(login, "GuestButton", "Play as Guest", Icon.Guest, 338, ButtonStyle.Green, () => Facebook()?.GuestLogin(), out var guestCoins);
        var social = SignInButton(login, "FbLoginButton", "Social Login", Icon.Social, 438, ButtonStyle.Indigo, () => Facebook()?.FBLoginWithoutLink(), out var socialCoins);
        var email = SignInButton(login, "EmailLoginButton", "E-mail Login", Icon.Email, 538, ButtonStyle.Gold, () => Facebook()?.IDLoginButtonPressed(), out var emailCoins);
        // Written here because the returned widgets carry no text for the e-mail badge. It uses
        // the guest's starting amount.
        emailCoins.Content = "+" + menu.CoinsCounter.Format(StaticStrings.initCoinsCountGuest);
        var bonus = Label(login, "SignInBonus", $"Every sign-in brings you {menu.CoinText.Amount(PlayFabManager.SignInCoins)} coins",
            new Vector2(640, 606), new Vector2(600, 26), 18, Muted);
        bonus.Owner.AddComponent<PulseText>();
        // Bots need no server: the way in when the server cannot be reached.
        PillButton(login, "PlayOfflineButton", OfflinePlay.ButtonText, new Vector2(640, 664), new Vector2(240, 52), ButtonStyle.Indigo,
            () => OfflinePlay.Start(login.Device), 22);
        // Hidden once its content is complete, so that the splash stays in view until a first
        // screen is chosen.
        login.SetActive(false);
        _ = transition;

        var (loginDialog, loginPanel) = Dialog(root, "IdLoginDialog", "Log in", new Vector2(560, 470), () => Facebook()?.CloseLoginDialog());
        var loginEmail = Input(loginPanel, "LoginEmailInput", "E-mail address", "you@example.com", new Vector2(280, 142), 440, InputContent.Email, 254);
        var loginPassword = Input(loginPanel, "LoginPasswordInput", "Password", "Your password", new Vector2(280, 236), 440, InputContent.Password, 128);
        // The wording is fixed, and the loader hands the manager the object that holds it rather
        // than the text. The register and recovery notes are handed over as texts.
        var loginError = Note(loginPanel, "LoginErrorText", LoginErrorText, new Vector2(280, 290), 440, Warning);
        var loginButton = PillButton(loginPanel, "LoginButton", "Log in", new Vector2(280, 344), new Vector2(300, 64), ButtonStyle.Green,
            () => Manager()?.LoginWithEmailAccount(), 26);
        LinkButton(loginPanel, "RegisterLink", "Create an account", new Vector2(150, 420), () => Facebook()?.showRegisterDialog());
        LinkButton(loginPanel, "ForgotPasswordLink", "Forgot password?", new Vector2(410, 420), () => Facebook()?.showForgetPasswordDialog());
        // The fields are given from top to bottom, which is the order the form's navigation
        // receives them in. A new field belongs at its visual place in this list.
        Form(loginDialog, loginButton, loginEmail, loginPassword);

        var (registerDialog, registerPanel) = Dialog(root, "IdRegisterDialog", "Create an account", new Vector2(560, 540), () => Facebook()?.CloseRegisterDialog());
        var registerEmail = Input(registerPanel, "RegisterEmailInput", "E-mail address", "you@example.com", new Vector2(280, 140), 440, InputContent.Email, 254);
        var registerPassword = Input(registerPanel, "RegisterPasswordInput", "Password", PasswordHintText, new Vector2(280, 232), 440, InputContent.Password, 128);
        var registerNickname = Input(registerPanel, "RegisterNicknameInput", "Nickname", "The name other players see", new Vector2(280, 324), 440, InputContent.Standard, 20);
        // Starts with the general invalid-input message, but is passed on as a text, so the
        // manager can replace the wording.
        var registerError = Note(registerPanel, "RegisterErrorText", RegistrationCheck.InvalidInputText, new Vector2(280, 384), 460, Warning);
        var registerButton = PillButton(registerPanel, "RegisterButton", "Register", new Vector2(280, 450), new Vector2(300, 64), ButtonStyle.Green,
            () => Manager()?.RegisterNewAccountWithID(), 26);
        Form(registerDialog, registerButton, registerEmail, registerPassword, registerNickname);

        var (recoveryDialog, recoveryPanel) = Dialog(root, "ForgetPasswordDialog", "Reset your password", new Vector2(560, 400), () => Facebook()?.CloseForgetPasswordDialog());
        var explain = Label(recoveryPanel, "RecoveryExplain", "We send a link to set a new password.", new Vector2(280, 96), new Vector2(460, 26), 18, Muted);
        explain.ShrinkToFit = true;
        var recoveryEmail = Input(recoveryPanel, "RecoveryEmailInput", "E-mail address", "you@example.com", new Vector2(280, 170), 440, InputContent.Email, 254);
        // Starts empty, as there is nothing to report before a request is sent.
        var recoveryInfo = Note(recoveryPanel, "RecoveryInfoText", "", new Vector2(280, 232), 460, Color.FromHex("#FFE08A"));
        var recoveryButton = PillButton(recoveryPanel, "RecoveryButton", "Send e-mail", new Vector2(280, 306), new Vector2(300, 64), ButtonStyle.Green,
            () => Manager()?.resetPassword(), 26);
        Form(recoveryDialog, recoveryButton, recoveryEmail);

        // The loader copies these references into managers that can outlive the scene, and does so
        // again for each new sign-in scene, so a widget left out here would not reach them.
        return new SignInWidgets
        {
            SplashCanvas = splashCanvas,
            LoginCanvas = login,
            GuestButton = guest,
            EmailButton = email,
            SocialButton = social,
            GuestCoins = guestCoins,
            SocialCoins = socialCoins,
            LoginDialog = loginDialog,
            LoginEmail = loginEmail,
            LoginPassword = loginPassword,
            LoginError = loginError,
            LoginButton = loginButton,
            RegisterDialog = registerDialog,
            RegisterEmail = registerEmail,
            RegisterPassword = registerPassword,
            RegisterNickname = registerNickname,
            RegisterError = registerError,
            RegisterButton = registerButton,
            RecoveryDialog = recoveryDialog,
            RecoveryEmail = recoveryEmail,
            RecoveryInfo = recoveryInfo,
            RecoveryButton = recoveryButton,
        };
    }

    /// <summary>
    /// Asked anew on each click. The result can be null, and the callers' ?. then makes the click
    /// do nothing.
    /// </summary>
    private static PlayFabManager? Manager() => PlayFabManager.Current;

    /// <summary>
    /// Gives null when no manager is set, when it is of another type or when it has been destroyed,
    /// so a click cannot reach a dead object still referenced by GameManager.
    /// </summary>
    private static FacebookManager? Facebook() =>
        GameManager.Instance.facebookManager is FacebookManager { IsDestroyed: false } manager ? manager : null;

    private static void BuildHeader(SceneObject login)
    {
        var art = ArtLibrary.Current;
        var title = Label(login, "LoginTitle", "Dicemarch", new Vector2(640, 128), new Vector2(760, 120), 104, ArtPalette.Gold, bold: true);
        title.Shadow = true;
        Label(login, "LoginTagline", "Sign in to play online with your coins and wins", new Vector2(640, 206), new Vector2(760, 32), 22, Color.FromHex("#C9CDF2"));
        Color[] colours = [ArtPalette.Red, ArtPalette.Blue, ArtPalette.Yellow, ArtPalette.Green];
        for (int i = 0; i < 4; i++)
        {
            // Two pawns on each side of the name, mirrored about the middle at 640: 188 and 1092
            // are both 452 away, 258 and 1022 both 382.
            float x = i < 2 ? 188 + i * 70 : 1022 + (i - 2) * 70;
            var pawn = Picture(login, $"LoginPawn{i}", art.ColouredPawn(colours[i], joint: i is 1 or 2), new Vector2(x, 128), new Vector2(76, 76));
            var bob = pawn.Owner.AddComponent<BobWhileShown>();
            bob.Height = 6;
            // The periods run 1.4, 1.57, 1.74 and 1.91, so the pawns drift out of step instead of
            // bobbing as one.
            bob.Period = 1.4f + i * 0.17f;
        }
        // A strip of the board's colours under the name, like the edge of the board.
        for (int i = 0; i < 16; i++)
        {
            // 7.5 is the middle of 0 to 15, so the centres run from 385 to 895 about 640. Squares
            // 28 wide at steps of 34 leave gaps of 6, and the four colours repeat four times.
            var square = Node(login, $"LoginStrip{i}", new Vector2(640 - 7.5f * 34 + i * 34, 254), new Vector2(28, 10)).AddComponent<Image>();
            square.Color = colours[i % 4];
            square.CornerRadius = 5;
            square.CatchesPointer = false;
        }
    }

    /// <summary>
    /// Turns an icon button into one with a coin badge at its right end. The badge's text is
    /// returned through coins, empty, for the caller or a later step to fill.
    /// </summary>
    private static Button SignInButton(SceneObject parent, string name, string label, Icon icon, float y, ButtonStyle style, Action onClick, out Text coins)
    {
        var button = IconPill(parent, name, label, icon, new Vector2(640, y), ButtonSize, style, onClick, 30);
        var text = button.Owner.FindChild("Label")!;
        // Moving the centre left by 60 while narrowing by 120 keeps the label's left edge where it
        // was and pulls in only the right one, clearing space for the badge.
        text.Position -= new Vector2(60, 0);
        text.Size -= new Vector2(120, 0);
        var badge = Node(button.Owner, "Bonus", new Vector2(ButtonSize.X - 82, ButtonSize.Y / 2 - 2), new Vector2(128, 42));
        var back = badge.AddComponent<Image>();
        back.Color = Color.Black.WithAlpha(0.28f);
        back.CornerRadius = 21;
        // The badge lies on top of the button, so it lets the pointer through; otherwise presses
        // on it would miss the button.
        back.CatchesPointer = false;
        Picture(badge, "Coin", ArtLibrary.Current.Picture(ArtNames.Coin), new Vector2(22, 21), new Vector2(30, 30));
        // The object's name follows from the button's name, with the e-mail name for anything
        // else. Renaming a button in Build without changing this would give its text the e-mail
        // name.
        coins = Label(badge, name == "GuestButton" ? "GuestCoinsText" : name == "FbLoginButton" ? "FacebookCoinsText" : "EmailCoinsText",
            "", new Vector2(78, 21), new Vector2(84, 30), 21, ArtPalette.Gold, bold: true);
        coins.Shadow = true;
        return button;
    }

    /// <summary>
    /// A button that looks like plain text: the clear image gives it a press area of 240 by 36,
    /// wider than the words.
    /// </summary>
    private static void LinkButton(SceneObject parent, string name, string label, Vector2 centre, Action onClick)
    {
        var obj = Node(parent, name, centre, new Vector2(240, 36));
        obj.AddComponent<Image>().Color = Color.Clear;
        Label(obj, "Label", label, new Vector2(120, 18), new Vector2(240, 30), 19, Color.FromHex("#9FD1FF"));
        // The width is an estimate of 9.6 per character, not a measurement: the 17 characters of
        // "Create an account" give about 163. A different font size needs a different factor.
        var underline = Node(obj, "Underline", new Vector2(120, 32), new Vector2(label.Length * 9.6f, 2)).AddComponent<Image>();
        underline.Color = Color.FromHex("#9FD1FF").WithAlpha(0.6f);
        underline.CatchesPointer = false;
        obj.AddComponent<Button>().SetListener(onClick);
    }

    /// <summary>
    /// Adds keyboard handling to a dialog. The fields go in first, in the order given, and then the
    /// button that submits them.
    /// </summary>
    private static void Form(SceneObject dialog, Button submit, params InputField[] fields)
    {
        var form = dialog.AddComponent<FormNavigation>();
        foreach (var field in fields) form.Add(field);
        form.SubmitWith(submit);
    }
}
