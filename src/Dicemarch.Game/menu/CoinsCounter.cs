using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.menu;

/// <summary>
/// Shows the player's balance on its text and counts up or down to every change, flashing green for
/// gains and red for costs. It starts from the balance the device last showed, so coins won in a match
/// count up when the menu comes back.
/// </summary>
public sealed class CoinsCounter : Component
{
    public const float CountSeconds = 0.8f;
    private static readonly Color Gain = Color.FromHex("#5CFF7A");
    private static readonly Color Cost = Color.FromHex("#FF6B6B");

    private Text text = null!;
    private Color rest;
    private double shown;
    private double from;
    private int target;
    private float elapsed = CountSeconds;

    /// <summary>Where the balance comes from; the local profile unless a test says otherwise.</summary>
    public Func<int> Source { get; set; } = () => GameManager.Instance.myPlayerData.GetCoins();

    /// <summary>The number now written on the label.</summary>
    public int Shown => (int)Math.Round(shown);

    /// <summary>The balance the counter is heading for.</summary>
    public int Target => target;

    public static string Format(int coins) => CoinText.Balance(coins);

    protected override void Awake()
    {
        text = GetComponent<Text>() ?? throw new InvalidOperationException("a coins counter needs a text on its object");
        rest = text.Color;
    }

    protected override void Start()
    {
        target = Source();
        var last = ShownCoins.Instance.Last;
        shown = last ?? target;
        from = shown;
        elapsed = last is null || last == target ? CountSeconds : 0;
        if (last is { } l && l != target) text.Color = target > l ? Gain : Cost;
        Write();
    }

    protected override void Update()
    {
        int now = Source();
        if (now != target)
        {
            from = shown;
            target = now;
            elapsed = 0;
            text.Color = now > from ? Gain : Cost;
        }
        if (elapsed >= CountSeconds) return;
        elapsed = Math.Min(CountSeconds, elapsed + DeltaTime);
        float t = elapsed / CountSeconds;
        shown = from + (target - from) * Easing.Apply(Ease.OutQuad, t);
        if (elapsed >= CountSeconds) shown = target;
        text.Color = Color.Lerp(text.Color, rest, Math.Min(1f, DeltaTime * 3f));
        if (elapsed >= CountSeconds) text.Color = rest;
        Write();
    }

    private void Write()
    {
        text.Content = Format(Shown);
        ShownCoins.Instance.Last = Shown;
    }
}
