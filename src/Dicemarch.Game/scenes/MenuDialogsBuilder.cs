/*
 * Builds the menu's small dialogs and connects their buttons to the menu script or to the code
 * dialog's own controller. Build runs once for each menu scene and hangs its windows under the
 * menu's root, while NotEnoughCoins makes one dialog without a parent and hands the same one back
 * on later calls. The rename and rating windows are stored in fields of InitMenuScript, but the
 * switch-user window is reached by its name constant. Build needs the finished setup controller,
 * because joining by code works on it.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>The menu's small windows: the room code, a room not found, renaming, rating, switching user and not enough coins.</summary>
public static class MenuDialogsBuilder
{
    /// <summary>
    /// These names are lookup keys as well as labels: the rename and switch-user windows are
    /// searched for by name when a button is pressed, so a window must be built under the same
    /// constant that the search uses.
    /// </summary>
    public const string CodeDialogName = "EnterCodeDialog";
    public const string JoinFailedDialogName = "JoinFailedDialog";
    public const string RenameDialogName = "ChangeNameDialog";
    public const string RatingWindowName = "RatingWindow";
    public const string SwitchUserDialogName = "SwitchUserDialog";
    public const string NotEnoughCoinsName = "NotEnoughCoinsDialog";
    public const string CodeHintText = "The code has 8 digits";
    public const string TooShortText = "Please enter a name";

    /// <summary>
    /// The setup controller comes from SetupScreenBuilder, so that screen has to be built first; it
    /// is passed on to the code dialog only.
    /// </summary>
    public static void Build(SceneObject root, InitMenuScript menu, GameConfigrationController setup)
    {
        BuildCodeDialog(root, setup);
        BuildRename(root, menu);
        BuildRating(root, menu);
        BuildSwitchUser(root, menu);
    }

    private static void BuildCodeDialog(SceneObject root, GameConfigrationController setup)
    {
        var (dialog, panel) = Dialog(root, CodeDialogName, "Join a private room", new Vector2(560, 400), null);
        // The Close, Join and OK buttons begin with empty actions, because their real handlers are
        // methods of a controller that itself needs the input and the Join button. The listeners
        // are set further down, once it exists.
        var close = RoundButton(panel, CodeDialogName + "Close", Icon.Close, new Vector2(526, 34), () => { });
        Label(panel, "Explain", "Enter the code your friend shared with you", new Vector2(280, 96), new Vector2(480, 26), 19, Muted);
        // The length passed here comes from the controller, but the placeholder and CodeHintText
        // spell out the 8 as text. If CodeLength changes, both strings must be changed by hand.
        var input = Input(panel, "RoomCodeInput", "", "8-digit code", new Vector2(280, 170), 320, InputContent.Digits, EnterPrivateCodeDialogController.CodeLength);
        input.FontSize = 32;
        var hint = Note(panel, "CodeHint", CodeHintText, new Vector2(280, 226), 400, Muted);
        var join = PillButton(panel, "JoinButton", "Join", new Vector2(280, 310), new Vector2(280, 68), ButtonStyle.Green, () => { }, 28);

        var (failed, failedPanel) = Dialog(root, JoinFailedDialogName, "Room not found", new Vector2(520, 320), null);
        Picture(failedPanel, "Icon", ArtLibrary.Current.Picture(ArtNames.IconButton(Icon.Lock)), new Vector2(260, 118), new Vector2(76, 76));
        var body = Label(failedPanel, "Body", "No open room has this code. Check the digits and try again.", new Vector2(260, 190), new Vector2(440, 54), 19, Muted);
        body.Wrap = true;
        body.ShrinkToFit = false;
        var ok = PillButton(failedPanel, "JoinFailedOk", "OK", new Vector2(260, 264), new Vector2(200, 60), ButtonStyle.Indigo, () => { });

        // The initializer fills the fields before AddComponent receives the controller, so it is
        // never attached half set up. It gets the hint's scene object rather than the Text
        // component.
        var controller = dialog.AddComponent(new EnterPrivateCodeDialogController
        {
            inputField = input,
            confirmationText = hint.Owner,
            joinButton = join,
            GameConfiguration = setup,
            failedDialog = failed,
        });
        // From here the three buttons do their work; OK in the failure window is also handled by
        // this controller, though it sits on the other dialog.
        join.SetListener(controller.JoinByRoomID);
        close.SetListener(controller.Back);
        ok.SetListener(controller.BackFromFailure);
        var form = dialog.AddComponent<FormNavigation>();
        form.Add(input);
        form.SubmitWith(join);
        // Switched off last, when the components and listeners are in place, so the window starts
        // hidden.
        dialog.SetActive(false);
    }

    private static void BuildRename(SceneObject root, InitMenuScript menu)
    {
        // The close action finds the window by name at the time of the press, because the variable
        // dialog is not yet assigned while this call's arguments are being made. The search has to
        // cover inactive objects too.
        var (dialog, panel) = Dialog(root, RenameDialogName, "Change your name", new Vector2(540, 340), () => WindowTransitionController.Close(root.Device.Objects.FindIncludingInactive(RenameDialogName)));
        var input = Input(panel, "NameInput", "", "Your name", new Vector2(270, 130), 420, InputContent.Standard, 20);
        var tooShort = Note(panel, "NameTooShortText", TooShortText, new Vector2(270, 186), 420, Warning);
        var save = PillButton(panel, "SaveNameButton", "Save", new Vector2(270, 262), new Vector2(260, 66), ButtonStyle.Green, menu.changeUserName, 28);
        var form = dialog.AddComponent<FormNavigation>();
        form.Add(input);
        // Submitting the form goes through the Save button, so the keyboard and the pointer share
        // one path to changeUserName.
        form.SubmitWith(save);
        // The menu script exists before its dialogs do, so it receives the parts that it works
        // with here. The warning is passed as its scene object, not as a Text.
        menu.changeNameDialog = dialog;
        menu.nameInput = input;
        menu.tooShortText = tooShort.Owner;
    }

    private static void BuildRating(SceneObject root, InitMenuScript menu)
    {
        var (window, panel) = Dialog(root, RatingWindowName, "Enjoying Dicemarch?", new Vector2(560, 380), null);
        var art = ArtLibrary.Current;
        // The five stars fan out around x = 280, the middle of the 560 wide panel: i = 0 gives x =
        // 140 turned by -12, i = 2 stands upright at 280, and i = 4 gives x = 420 turned by 12.
        for (int i = 0; i < 5; i++)
        {
            var star = Picture(panel, $"Star{i}", art.Picture(ArtNames.Star), new Vector2(280 + (i - 2) * 70, 124), new Vector2(62, 62));
            star.Owner.Rotation = (i - 2) * 6;
        }
        var body = Label(panel, "Body", "A rating in the store helps other players find the game.", new Vector2(280, 200), new Vector2(470, 54), 19, Muted);
        // Wrapping is turned on and shrinking off, so the sentence breaks into lines at size 19
        // instead of being squeezed into one small line.
        body.Wrap = true;
        body.ShrinkToFit = false;
        PillButton(panel, "RateLaterButton", "Later", new Vector2(150, 300), new Vector2(210, 64), ButtonStyle.Indigo, () => WindowTransitionController.Close(window));
        PillButton(panel, "RateNowButton", "Rate now", new Vector2(410, 300), new Vector2(210, 64), ButtonStyle.Gold, menu.QuitApp);
        // The star button at the top of the menu reads this field when pressed, so it may be built
        // before this window.
        menu.ratingWindow = window;
    }

    /// <summary>
    /// No reference is kept in the menu script; the menu's top button finds this window through
    /// SwitchUserDialogName.
    /// </summary>
    private static void BuildSwitchUser(SceneObject root, InitMenuScript menu)
    {
        var (dialog, panel) = Dialog(root, SwitchUserDialogName, "Switch user?", new Vector2(560, 340), null);
        var body = Label(panel, "Body", "You are signed out on this computer. A guest account cannot be signed in again.", new Vector2(280, 140), new Vector2(470, 60), 19, Muted);
        body.Wrap = true;
        body.ShrinkToFit = false;
        PillButton(panel, "SwitchUserCancel", "Stay", new Vector2(150, 262), new Vector2(210, 64), ButtonStyle.Indigo, () => WindowTransitionController.Close(dialog));
        PillButton(panel, "SwitchUserConfirm", "Sign out", new Vector2(410, 262), new Vector2(210, 64), ButtonStyle.Red, menu.switchUser);
    }

    /// <summary>The shared not-enough-coins dialog: kept across scene loads, made once.</summary>
    public static SceneObject NotEnoughCoins()
    {
        // The kept dialog is reached through the static instance of the controller component. When
        // there is one, its owner is returned and nothing is built.
        if (DialogGUIController.instance is { } kept) return kept.Owner;
        // The null parent keeps the dialog out of the menu's root, so it does not belong to the
        // tree of one menu.
        var (dialog, panel) = Dialog(null, NotEnoughCoinsName, "Not enough coins", new Vector2(540, 360), null);
        dialog.AddComponent<DialogGUIController>();
        var art = ArtLibrary.Current;
        // The smaller coin is added first and the larger one after it, so the larger lies in front
        // where they overlap, between x = 270 and 292.
        Picture(panel, "CoinBack", art.Picture(ArtNames.Coin), new Vector2(300, 134), new Vector2(60, 60));
        Picture(panel, "Coin", art.Picture(ArtNames.Coin), new Vector2(252, 124), new Vector2(80, 80));
        var body = Label(panel, "Body", "This stake needs more coins than you have. Choose a smaller stake or collect more coins.", new Vector2(270, 206), new Vector2(470, 56), 19, Muted);
        body.Wrap = true;
        body.ShrinkToFit = false;
        PillButton(panel, "NotEnoughCoinsOk", "OK", new Vector2(145, 290), new Vector2(210, 62), ButtonStyle.Indigo, () => WindowTransitionController.Close(dialog));
        // The dialog outlives the menu it was made in, so the shop is the one of the menu shown now.
        PillButton(panel, "GetCoinsButton", "Get coins", new Vector2(395, 290), new Vector2(210, 62), ButtonStyle.Gold, () =>
        {
            WindowTransitionController.Close(dialog);
            // The pattern fails on null, on another type and on a destroyed menu; in those cases
            // the press only closes the dialog.
            if (GameManager.Instance.initMenuScript is InitMenuScript { IsDestroyed: false } menu) menu.OpenShop(InitMenuScript.CoinsTab);
        });
        return dialog;
    }
}
