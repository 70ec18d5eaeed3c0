using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.match;

/// <summary>
/// What the finish window says to the local player: the headline for the place taken, confetti
/// for a win, and the prizes counting up from nothing to what was won.
/// </summary>
public sealed class FinishCelebration : Component
{
    public const string Won = "You won!";
    public const string Second = "2nd place";
    public const string Lost = "Better luck next time";
    public const string Neutral = "Match over";
    public const float CountSeconds = 1.1f;
    private const int ConfettiPieces = 70;
    private const float ConfettiSeconds = 2.4f;

    public Text? Headline;
    /// <summary>The line under the headline, shown where the rows leave room for it (three rows or fewer).</summary>
    public Text? Subtitle;
    public SceneObject? ConfettiLayer;
    public Color[] ConfettiColours = [];

    /// <summary>Confetti falls while this is true.</summary>
    public bool Celebrating => ConfettiLayer is { ActiveSelf: true } layer && layer.Children.Count > 0;

    /// <summary>The headline for the local player's place (null: not placed), given whether the place pays.</summary>
    public static string HeadlineFor(int? place, bool secondPays) => place switch
    {
        1 => Won,
        2 when secondPays => Second,
        null => Neutral,
        _ => Lost,
    };

    /// <summary>What the local player won, or who won instead; empty when there is nothing to say.</summary>
    public static string SubtitleFor(int? place, int prize, string? winner) => place switch
    {
        1 when prize > 0 => $"You take {CoinText.Balance(prize)} coins",
        2 when prize > 0 => $"You win back {CoinText.Balance(prize)} coins",
        null => "",
        _ => string.IsNullOrEmpty(winner) ? "" : $"{winner} wins this one",
    };

    private bool roomForSubtitle;

    /// <summary>Says how the match went for the local player and counts the prizes up.</summary>
    public void Show(int? place, bool secondPays, IEnumerable<Text?> prizes, string subtitle = "", bool roomForSubtitle = false)
    {
        this.roomForSubtitle = roomForSubtitle;
        Say(place, secondPays, subtitle);
        foreach (var prize in prizes)
            if (prize is not null) CountUp(prize);
        if (place == 1) Confetti();
    }

    /// <summary>The headline and the line under it, as the place (and, online, the room's payout) has it.</summary>
    public void Say(int? place, bool secondPays, string subtitle)
    {
        if (Headline is not null) Headline.Content = HeadlineFor(place, secondPays);
        if (Subtitle is null) return;
        Subtitle.Content = subtitle;
        Subtitle.Owner.SetActive(roomForSubtitle && subtitle.Length > 0);
    }

    // From 0 to the amount written, ending on exactly that text.
    private void CountUp(Text prize)
    {
        string final = prize.Content;
        if (!int.TryParse(new string(final.Where(char.IsAsciiDigit).ToArray()), out int amount) || amount <= 0) return;
        prize.Content = CoinText.Balance(0);
        Device.Scheduler.Tween(this, -0.35f, 1f, CountSeconds + 0.35f, t =>
        {
            float k = Easing.Apply(Ease.OutQuad, Math.Max(0, t));
            prize.Content = t >= 1 ? final : CoinText.Balance((int)(amount * k));
        }, () => prize.Content = final);
    }

    private void Confetti()
    {
        if (ConfettiLayer is null || ConfettiColours.Length == 0) return;
        foreach (var old in ConfettiLayer.Children.ToArray()) old.Destroy();
        ConfettiLayer.SetActive(true);
        // A fixed seed: the pieces look random without drawing on the device's numbers, which the match uses.
        var random = new Random(7);
        var canvas = Device.CanvasSize;
        for (int i = 0; i < ConfettiPieces; i++)
        {
            var piece = ConfettiLayer.CreateChild("Confetti");
            piece.Anchor = Vector2.Zero;
            piece.Size = new Vector2(8 + random.Next(7), 12 + random.Next(9));
            var image = piece.AddComponent<Image>();
            image.Color = ConfettiColours[i % ConfettiColours.Length];
            image.CornerRadius = 2;
            image.CatchesPointer = false;
            var from = new Vector2((float)random.NextDouble() * canvas.X, -20 - (float)random.NextDouble() * 160);
            float drift = ((float)random.NextDouble() - 0.5f) * 220;
            float fall = canvas.Y + 60 - from.Y;
            float spin = ((float)random.NextDouble() - 0.5f) * 900;
            float delay = (float)random.NextDouble() * 0.5f;
            piece.Position = from;
            Device.Scheduler.Tween(this, -delay, 1f, ConfettiSeconds, t =>
            {
                float k = Math.Max(0, t);
                piece.Position = from + new Vector2(drift * k + 14 * MathF.Sin(k * 9 + i), fall * k);
                piece.Rotation = spin * k;
                piece.Alpha = k < 0.8f ? 1 : (1 - k) / 0.2f;
            }, piece.Destroy);
        }
    }
}
