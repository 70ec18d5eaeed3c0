/*
 * Builds the invitation dialog once, hidden, and wires it to a PhotonChatListener, which the
 * caller gets back. Control runs both ways through that listener: it is handed the labels, buttons
 * and animator it works with, and each button's click ends in its hideDialog with a word naming
 * the answer. The listener sits on the outer layer and not on the dialog, so switching the dialog
 * off leaves it active.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>The menu's private-room invitation: it slides down from the top with the inviter, the stake and the two answers.</summary>
public static class InvitationDialogBuilder
{
    public const string DialogName = "InvitationDialog";
    public static readonly Vector2 Size = new(520, 236);
    /// <summary>
    /// Centre of the dialog at rest. The panel is placed here and the show and hide animations are
    /// built with the same point, so the two cannot drift apart.
    /// </summary>
    private static readonly Vector2 Rest = new(640, 150);

    public static PhotonChatListener Build(SceneObject root)
    {
        var art = ArtLibrary.Current;
        var holder = Layer(root, "Invitation");
        var listener = holder.AddComponent<PhotonChatListener>();
        var dialog = Panel(holder, DialogName, Rest, Size, 24);
        dialog.AddComponent<Image>().Color = Color.Clear;
        Picture(dialog, "Icon", art.Picture(ArtNames.IconButton(Icon.Friends)), new Vector2(60, 66), new Vector2(IconArt.Size / 2f * 1.2f));
        Label(dialog, "Title", "Private room", new Vector2(300, 38), new Vector2(360, 34), 26, ArtPalette.Gold, bold: true, align: TextAlign.Left).Shadow = true;
        var text = Label(dialog, "InvitationText", "", new Vector2(300, 78), new Vector2(360, 32), 22, bold: true, align: TextAlign.Left);
        var stake = Panel(dialog, "Stake", new Vector2(230, 124), new Vector2(220, 42), 21, Color.FromHex("#23275A"));
        Label(stake, "Caption", "Stake", new Vector2(44, 21), new Vector2(70, 24), 16, Muted);
        Picture(stake, "Coin", art.Picture(ArtNames.Coin), new Vector2(96, 21), new Vector2(30, 30));
        var amount = Label(stake, "InvitationStake", "0", new Vector2(162, 21), new Vector2(100, 30), 22, ArtPalette.Gold, bold: true, align: TextAlign.Left);
        var accept = PillButton(dialog, "InvitationAccept", "Join", new Vector2(Size.X / 2 + 110, Size.Y - 46), new Vector2(190, 56), ButtonStyle.Green,
            () => listener.hideDialog(PhotonChatListener.Accepted));
        var reject = PillButton(dialog, "InvitationReject", "Decline", new Vector2(Size.X / 2 - 110, Size.Y - 46), new Vector2(190, 56), ButtonStyle.Red,
            () => listener.hideDialog("rejected"));
        // OK is centred at x 260 and spans 165 to 355, across both Decline (55 to 245) and Join
        // (275 to 465). It starts hidden because it can only stand in place of that pair.
        var ok = PillButton(dialog, "InvitationOk", "OK", new Vector2(Size.X / 2, Size.Y - 46), new Vector2(190, 56), ButtonStyle.Indigo,
            () => listener.hideDialog("ok"));
        ok.Owner.SetActive(false);
        listener.text = text;
        listener.payoutCoinsText = amount;
        listener.acceptButton = accept.Owner;
        listener.rejectButton = reject.Owner;
        listener.okButton = ok.Owner;
        listener.animator = dialog.AddComponent<WidgetAnimation>();
        DialogMotion.AddShowAndHide(listener.animator, PhotonChatListener.ShowAnimation, PhotonChatListener.HideAnimation, Rest);
        dialog.SetActive(false);
        return listener;
    }
}
