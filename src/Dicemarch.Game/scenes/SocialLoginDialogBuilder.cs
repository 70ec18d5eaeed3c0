/*
 * Assembles the login dialog in code and hands back its SocialLoginScreen, which receives
 * references to the widgets it has to read or change. Build makes the layer and the screen first,
 * then the window with its header, fields, buttons and spinner, wiring user actions straight to
 * the screen's methods. Field makes the two input boxes. The dialog is returned inactive, so its
 * root must be activated before anything shows.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.platform.social;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>The social network's login dialog, laid out over whatever scene is showing.</summary>
public static class SocialLoginDialogBuilder
{
    public const string ObjectName = "SocialLoginDialog";
    public static readonly Color NetworkBlue = Color.FromHex("#3B82F6");
    /// <summary>
    /// Positions inside the window derive from this: Size.X / 2 = 270 is the centre column, so a
    /// new width moves the content along, while the vertical positions are fixed numbers.
    /// </summary>
    private static readonly Vector2 Size = new(540, 520);

    public static SocialLoginScreen Build(SceneObject? parent)
    {
        var root = Layer(parent, ObjectName);
        Dim(root);
        // Added before any widget because the back handler, the submit event and the buttons all
        // bind to this instance's methods.
        var screen = root.AddComponent<SocialLoginScreen>();
        // Escape cancels, so the sign-in that opened the dialog hears an answer.
        root.AddComponent<ClosesOnBack>().Close = screen.Cancel;
        var window = Panel(root, "Window", new Vector2(640, 360), Size, 24);
        screen.Window = window;

        // The network's own header strip, so the dialog reads as the network's screen, not the game's.
        var header = Node(window, "Header", new Vector2(Size.X / 2, 44), new Vector2(Size.X - 24, 76));
        var band = header.AddComponent<Image>();
        band.Color = NetworkBlue;
        band.CornerRadius = 18;
        band.CatchesPointer = false;
        Picture(header, "Logo", ArtLibrary.Current.Picture(ArtNames.IconButton(Icon.Social)), new Vector2(46, 38), new Vector2(56, 56));
        Label(header, "Title", "Log in to your social account", new Vector2(290, 38), new Vector2(400, 40), 26, bold: true, align: TextAlign.Left).Shadow = true;

        screen.PermissionsText = Label(window, "Permissions", "", new Vector2(Size.X / 2, 112), new Vector2(Size.X - 60, 44), 18, Color.FromHex("#C9CDF2"));
        screen.PermissionsText.Wrap = true;
        screen.NameField = Field(window, "SocialName", "Name", new Vector2(Size.X / 2, 180), InputContent.Standard);
        screen.PasswordField = Field(window, "SocialPassword", "Password", new Vector2(Size.X / 2, 252), InputContent.Password);
        // Submitting the password does the same as pressing the log-in button; the event's
        // argument is dropped because LogIn takes none.
        screen.PasswordField.Submitted += _ => screen.LogIn();
        screen.Message = Label(window, "Message", "", new Vector2(Size.X / 2, 306), new Vector2(Size.X - 60, 30), 18);

        screen.LogInButton = PillButton(window, "SocialLogInButton", "Log in", new Vector2(Size.X / 2, 366), new Vector2(300, 60), ButtonStyle.Green, screen.LogIn);
        // Offsets of 118 either side of 270 put two 220-wide buttons at 42 to 262 and 278 to 498,
        // leaving a gap of 16.
        screen.CreateAccountButton = PillButton(window, "SocialCreateAccountButton", "Create account", new Vector2(Size.X / 2 - 118, 446),
            new Vector2(220, 52), ButtonStyle.Indigo, screen.CreateAccount, 20);
        PillButton(window, "SocialCancelButton", "Cancel", new Vector2(Size.X / 2 + 118, 446), new Vector2(220, 52), ButtonStyle.Red, screen.Cancel, 20);

        var spinner = Picture(window, "Spinner", SplashArt.Ring(64), new Vector2(Size.X - 60, 366), new Vector2(36, 36)).Owner;
        var spin = spinner.AddComponent<WidgetAnimation>();
        // A looping turn from 0 to 360 ends in the pose it began with, so the repeat shows no
        // jump.
        spin.AddState("Spin", new AnimationClip(1.1f) { Loop = true }.Rotate(0, 360));
        spin.Play("Spin");
        spinner.SetActive(false);
        screen.Spinner = spinner;

        root.SetActive(false);
        return screen;
    }

    private static InputField Field(SceneObject parent, string name, string placeholder, Vector2 centre, InputContent content)
    {
        var size = new Vector2(Size.X - 100, 56);
        var box = Node(parent, name, centre, size);
        var face = box.AddComponent<Image>();
        face.Color = Color.FromHex("#F4F5FF");
        face.CornerRadius = 16;
        var field = box.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.ContentType = content;
        field.FontSize = 22;
        // Any content type other than Password gets the 40-character limit.
        field.CharacterLimit = content == InputContent.Password ? 128 : 40;
        return field;
    }
}
