using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.match;

/// <summary>
/// The match by keyboard: Space or Enter rolls the local die; while a pawn is to be chosen, 1 to 4
/// pick among the movable pawns and Tab or the arrows move a ring over them that Enter (or Space)
/// confirms; C opens and closes the chat. A key acts only on what a tap at the same place would
/// reach, so nothing happens behind an open window.
/// </summary>
public sealed class KeyboardPlay : Component
{
    private static readonly Key[] Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    private LudoPawnController? selected;
    private Button? die;
    private bool used;

    public GameGUIController? Gui;
    public MovablePawnsLook? Look;
    public Button? ChatButton;

    /// <summary>The pawn Enter would move now, or null.</summary>
    public LudoPawnController? Selected => selected;

    protected override void Update()
    {
        var input = Device.Input;
        var movable = Look?.Movable ?? [];
        if (Device.Pointer.Focus is not null) return;
        if (input.PointerPressedThisFrame) used = false;

        die ??= Gui?.PlayersDices[0]?.FindChild("Hit")?.GetComponent<Button>();
        // The local die stands for the match screen: when a window covers it, keys leave the board alone.
        bool boardFree = Reaches(die);
        if (movable.Count > 0 && boardFree)
        {
            if (selected is null || IndexOf(movable, selected) < 0) selected = movable[0];
            for (int k = 0; k < Digits.Length; k++)
                if (input.TakeKeyDown(Digits[k]) && k < movable.Count) Press(movable[k].button);
            if (input.TakeKeyDown(Key.Tab) | input.TakeKeyDown(Key.Right) | input.TakeKeyDown(Key.Down)) Step(movable, +1);
            if (input.TakeKeyDown(Key.BackTab) | input.TakeKeyDown(Key.Left) | input.TakeKeyDown(Key.Up)) Step(movable, -1);
            if ((input.TakeKeyDown(Key.Enter) | input.TakeKeyDown(Key.Space)) && selected is not null) Press(selected.button);
        }
        else
        {
            selected = null;
            // Enter goes to a button the player has moved to with Tab; Space always rolls.
            bool enterFree = !scenes.ButtonFocus.HasFocusOn(Device);
            if (die is { Interactable: true } && boardFree
                && ((enterFree && input.TakeKeyDown(Key.Enter)) | input.TakeKeyDown(Key.Space)))
                Press(die);
        }
        if (ChatButton is not null && input.TakeKeyDown(Key.C) && ChatButton.Interactable && Reaches(ChatButton)) ChatButton.OnTap();

        if (Look is null) return;
        // Indexed: an enumerator through the interface would allocate every frame.
        var pawns = Look.Pawns;
        for (int i = 0; i < pawns.Count; i++)
            pawns[i].keySelection?.SetActive(used && pawns[i] == selected && movable.Count > 1);
    }

    private void Step(IReadOnlyList<LudoPawnController> movable, int by)
    {
        used = true;
        int at = selected is null ? 0 : Math.Max(0, IndexOf(movable, selected));
        selected = movable[(at + by + movable.Count) % movable.Count];
    }

    private void Press(Button? button)
    {
        used = true;
        if (button is { Interactable: true }) button.OnTap();
    }

    private bool Reaches(Button? button)
    {
        if (button is null || !button.Owner.ActiveInHierarchy) return false;
        for (var o = Device.Pointer.HitTest(button.Owner.WorldCenter); o is not null; o = o.Parent)
            if (o == button.Owner) return true;
        return false;
    }

    private static int IndexOf(IReadOnlyList<LudoPawnController> list, LudoPawnController pawn)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == pawn) return i;
        return -1;
    }
}
