using Dicemarch.Engine;

namespace Dicemarch.Game.menu;

/// <summary>One slice of the fortune wheel: its label, its weight in the draw and what it pays.</summary>
public sealed class FortuneWheelSector
{
    /// <summary>The label on the slice; optional.</summary>
    public Text? ValueTextObject;

    /// <summary>Written into the label.</summary>
    public string RewardValue = "100";

    /// <summary>Weight of the slice in the draw.</summary>
    public int Probability = 100;

    /// <summary>Run when the wheel stops on this slice.</summary>
    public List<Action> RewardCallback = [];
}
