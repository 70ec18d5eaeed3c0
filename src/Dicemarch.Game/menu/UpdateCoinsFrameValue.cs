using Dicemarch.Engine;
using Dicemarch.Game.online;

namespace Dicemarch.Game.menu;

/// <summary>A coin label that follows the player's balance, counting to each new value.</summary>
public sealed class UpdateCoinsFrameValue : Component
{
    public const float CheckSeconds = 0.2f;
    public const float CountSeconds = 0.5f;

    /// <summary>The balance last seen.</summary>
    public int currentValue;
    public Text? text;

    /// <summary>While true the label keeps its number: the wheel's counter waits for the wheel to stop.</summary>
    public Func<bool>? Hold { get; set; }

    private bool shown;
    private Tween? counting;

    protected override void Start() => InvokeRepeating(nameof(Check), 0f, CheckSeconds, Check);

    private void Check()
    {
        int coins = ProfileEconomy.GetCoins();
        if (shown && (coins == currentValue || Hold?.Invoke() == true)) return;
        int from = currentValue;
        currentValue = coins;
        counting?.Stop();
        if (!shown || text is null)
        {
            shown = true;
            Show(coins);
            return;
        }
        counting = Device.Scheduler.Tween(this, 0f, 1f, CountSeconds,
            t => Show((int)Math.Round(from + (coins - (double)from) * Easing.Apply(Ease.OutQuad, t))));
    }

    private void Show(int value)
    {
        if (text is not null) text.Content = CoinText.Balance(value);
    }
}
