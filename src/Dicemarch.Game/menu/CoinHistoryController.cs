using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.menu;

/// <summary>
/// The coin history window: the server's latest entries, newest first, each with its reason, its
/// amount (green for gains, red for costs) and when it happened. Read again each time it opens.
/// </summary>
public sealed class CoinHistoryController : Component
{
    public const string EmptyText = "No coin changes yet.";
    public const string LoadingText = "Reading your coins…";
    public const string OfflineText = "Your coin history is kept by the game server. Sign in to see it.";
    public static readonly Color Gain = Color.FromHex("#5CFF7A");
    public static readonly Color Cost = Color.FromHex("#FF6B6B");

    /// <summary>One row per entry shown, in order: its object, reason, amount and time.</summary>
    public List<(SceneObject Row, Text Reason, Text Amount, Text When)> Rows { get; } = [];

    public Text? Status;

    protected override void OnEnable()
    {
        Show([]);
        var account = CoinAccount.Instance;
        if (account.Backend is null)
        {
            SetStatus(OfflineText);
            return;
        }
        if (account.Known) Show(account.History);
        else SetStatus(LoadingText);
        account.Refresh(() =>
        {
            if (IsDestroyed || !Owner.ActiveInHierarchy) return;
            Show(account.History);
        });
    }

    /// <summary>Fills the rows with <paramref name="entries"/>; rows left over are hidden.</summary>
    public void Show(IReadOnlyList<CoinEntry> entries)
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            var (row, reason, amount, when) = Rows[i];
            bool used = i < entries.Count;
            row.SetActive(used);
            if (!used) continue;
            var entry = entries[i];
            reason.Content = entry.Reason;
            amount.Content = AmountText(entry.Amount);
            amount.Color = entry.Amount >= 0 ? Gain : Cost;
            when.Content = WhenText(entry.At, LocalClock.Instance.Now);
        }
        SetStatus(entries.Count == 0 ? EmptyText : "");
    }

    public static string AmountText(long amount) =>
        (amount >= 0 ? "+" : "-") + CoinText.Amount(amount == long.MinValue ? long.MaxValue : Math.Abs(amount));

    /// <summary>The time of day for today's entries, else the day and month.</summary>
    public static string WhenText(DateTimeOffset at, DateTime now)
    {
        var local = LocalClock.Instance.ToLocal(at);
        return local.Date == now.Date
            ? local.ToString("HH:mm", CultureInfo.InvariantCulture)
            : local.ToString("d MMM HH:mm", CultureInfo.InvariantCulture);
    }

    private void SetStatus(string text)
    {
        if (Status is null) return;
        Status.Content = text;
        Status.Owner.SetActive(text.Length > 0);
    }
}
