using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.match;

/// <summary>
/// Makes the local player's choice of pawn plain: the pawns that can move bob, and an arrow with
/// the number key that picks each one points at it; every other pawn dims a little meanwhile.
/// </summary>
public sealed class MovablePawnsLook : Component
{
    public const float DimmedAlpha = 0.6f;
    private const float BobHeight = 4f;
    private const float BobPeriod = 0.7f;
    // How far above the pawn's centre the arrow's centre stands, in pawn heights.
    private const float ArrowAbove = 0.78f;

    private readonly List<LudoPawnController> movable = [];
    private readonly List<LudoPawnController> pawns = [];
    private float time;

    public GameGUIController? Gui;

    /// <summary>The pawns the local player may move now, in the order of their number keys.</summary>
    public IReadOnlyList<LudoPawnController> Movable => movable;

    /// <summary>Every pawn of the board.</summary>
    public IReadOnlyList<LudoPawnController> Pawns => pawns;

    /// <summary>A pawn is movable while its ring is lit and it takes a press (bots' pawns are never lit).</summary>
    public static bool IsMovable(LudoPawnController pawn) =>
        pawn.highlight is { ActiveSelf: true } && pawn.button is { Interactable: true } && pawn.Owner.ActiveInHierarchy;

    protected override void Update()
    {
        if (pawns.Count == 0) CollectPawns();
        movable.Clear();
        foreach (var pawn in pawns)
            if (IsMovable(pawn)) movable.Add(pawn);
        movable.Sort((a, b) => a.playerIndex != b.playerIndex ? a.playerIndex.CompareTo(b.playerIndex) : a.index.CompareTo(b.index));
        time = movable.Count > 0 ? time + DeltaTime : 0;
        float bob = -BobHeight * (0.5f + 0.5f * MathF.Sin(time / BobPeriod * MathF.Tau - MathF.PI / 2));
        foreach (var pawn in pawns)
        {
            int number = movable.IndexOf(pawn);
            pawn.Owner.EffectAlpha = movable.Count == 0 || number >= 0 ? 1f : DimmedAlpha;
            pawn.Owner.EffectOffset = number >= 0 ? new Vector2(0, bob) : Vector2.Zero;
            if (pawn.moveKey is { } key) key.Content = number is >= 0 and < 4 ? (number + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            if (pawn.moveArrow is { } arrow)
            {
                arrow.SetActive(number >= 0);
                if (number < 0) continue;
                // In the base the pawns stand two by two: the lower row's arrows come from below, so no
                // arrow lies over the pawn above it.
                float side = !pawn.isOnBoard && pawn.initPosition.Y > BaseMiddleY(pawn) ? -1 : 1;
                arrow.Rotation = side > 0 ? 0 : 180;
                arrow.Position = pawn.Owner.Position + side * new Vector2(0, -ArrowAbove * pawn.Owner.Size.Y * pawn.Owner.Scale.Y + bob * 1.5f);
            }
        }
    }

    private float BaseMiddleY(LudoPawnController pawn)
    {
        float sum = 0;
        int count = 0;
        foreach (var other in pawns)
            if (other.playerIndex == pawn.playerIndex && other.Owner.Parent == pawn.Owner.Parent)
            {
                sum += other.initPosition.Y;
                count++;
            }
        return count == 0 ? pawn.initPosition.Y : sum / count;
    }

    private void CollectPawns()
    {
        if (Gui is null) return;
        foreach (var seat in Gui.PlayersPawns)
            foreach (var obj in seat ?? [])
                if (obj?.GetComponent<LudoPawnController>() is { } pawn) pawns.Add(pawn);
    }
}
