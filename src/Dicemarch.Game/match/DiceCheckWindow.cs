using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.match;

/// <summary>One seat's line of the dice check: whose it is and the colour it played.</summary>
public readonly record struct DiceCheckSeat(string Name, Color Colour);

/// <summary>
/// The dice check over the finish window: the verdict (every human roll recomputed from the revealed
/// seed, or the one that differs) and how often each face came up for each seat.
/// </summary>
public sealed class DiceCheckWindow : Component
{
    public const int MaxSeats = 4;
    public static readonly Color PassColour = Color.FromHex("#35D06A");
    public static readonly Color FailColour = Color.FromHex("#FF6B6B");

    public SceneObject? Window;
    public Text? Verdict;
    public Image? VerdictMark;
    public Picture? PassPicture;
    public Picture? FailPicture;
    public SceneObject?[] Rows = new SceneObject?[MaxSeats];
    public Image?[] RowColours = new Image?[MaxSeats];
    public Text?[] RowNames = new Text?[MaxSeats];
    public Text?[][] RowCounts = [.. Enumerable.Range(0, MaxSeats).Select(_ => new Text?[6])];

    /// <summary>The result on screen; null before the window was opened.</summary>
    public DiceCheckResult? Shown { get; private set; }

    public bool IsOpen => (Window ?? Owner).ActiveSelf;

    public void Show(DiceCheckResult result, IReadOnlyList<DiceCheckSeat> seats)
    {
        Shown = result;
        if (Verdict is not null)
        {
            Verdict.Content = result.SummaryWith([.. seats.Select(s => s.Name)]);
            Verdict.Color = result.Passed ? PassColour : FailColour;
        }
        if (VerdictMark is not null) VerdictMark.Picture = result.Passed ? PassPicture : FailPicture;
        for (int s = 0; s < MaxSeats; s++)
        {
            bool shown = s < seats.Count && s < result.FaceCounts.Count;
            Rows[s]?.SetActive(shown);
            if (!shown) continue;
            if (RowColours[s] is { } dot) dot.Color = seats[s].Colour;
            if (RowNames[s] is { } name) name.Content = seats[s].Name;
            for (int f = 0; f < 6; f++)
                if (RowCounts[s][f] is { } count)
                {
                    int n = result.FaceCounts[s][f];
                    count.Content = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    count.Color = n == 0 ? Color.White.WithAlpha(0.35f) : Color.White;
                }
        }
        var window = Window ?? Owner;
        window.SetActive(true);
        window.Alpha = 0;
        Device.Scheduler.Tween(this, 0f, 1f, 0.2f, t =>
        {
            window.Alpha = t;
            window.Scale = new Vector2(0.9f + 0.1f * Easing.Apply(Ease.OutQuad, t));
        });
    }

    public void Close()
    {
        var window = Window ?? Owner;
        if (!window.ActiveSelf) return;
        Device.Scheduler.Tween(this, 1f, 0f, 0.15f, t => window.Alpha = t, () => window.SetActive(false));
    }
}
