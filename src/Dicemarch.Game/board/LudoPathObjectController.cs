using Dicemarch.Engine;

namespace Dicemarch.Game.board;

/// <summary>
/// The marker object of one square. The board picture shows the squares, so the marker hides its own
/// picture; the pawns standing here are the rules' square list.
/// </summary>
public sealed class LudoPathObjectController : Component
{
    /// <summary>The square this marker stands for; set by whoever lays out the markers.</summary>
    public BoardSquare? square;

    public IReadOnlyList<PawnState> pawns => square?.Pawns ?? [];

    public bool isProtectedPlace => square?.IsProtectedPlace ?? false;

    public void AddPawn(PawnState pawn) => square?.AddPawn(pawn);

    public void RemovePawn(PawnState pawn) => square?.RemovePawn(pawn);

    protected override void Awake()
    {
        foreach (var component in Owner.Components)
            if (component is Image image) image.Color = image.Color.WithAlpha(0);
    }
}
