using System.Globalization;
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.EconomyWindowKit;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>The fortune wheel's window: the wheel with its pointer on the left, the countdown, coins and spin buttons on the right.</summary>
public static class FortuneWheelWindowBuilder
{
    public const string WindowName = "FortuneWheelWindow";
    private static readonly Vector2 Size = new(980, 640);
    private static readonly Vector2 WheelCentre = new(330, 356);
    private const float LabelRadius = 128;
    private const float CoinRadius = 180;

    public static FortuneWheelManager Build(SceneObject? parent)
    {
        var art = ArtLibrary.Current;
        var (window, panel) = Window(parent, WindowName, "Fortune Wheel", Size);
        var manager = window.AddComponent<FortuneWheelManager>();
        manager.TimerMaxHours = FortuneWheelPrizes.IntervalHours;
        manager.TimerMaxMinutes = 0;
        manager.TimerMaxSeconds = 0;
        manager.TurnCost = FortuneWheelPrizes.TurnCost;

        Picture(panel, "Glow", art.Picture(ArtNames.WheelGlow), WheelCentre, new Vector2(600)).Owner.AddComponent<SpinWhileShown>();
        var circle = Picture(panel, "Circle", art.Picture(ArtNames.Wheel), WheelCentre, new Vector2(WheelArt.CanvasDiameter)).Owner;
        manager.Circle = circle;
        manager.Sectors = BuildSlices(circle, manager);
        Picture(panel, "Pointer", art.Picture(ArtNames.WheelPointer), WheelCentre - new Vector2(0, WheelArt.CanvasDiameter / 2f + 8), new Vector2(54, 72));
        var ticker = circle.AddComponent<WheelTicker>();
        ticker.SliceDegrees = 360f / WheelArt.Slices;

        float x = 760;
        Label(panel, "Subtitle", "Spin for coins!", new Vector2(x, 112), new Vector2(360, 30), 22, Muted);
        var coins = CoinAmount(panel, "WheelCoins", new Vector2(x, 164), 220, 30);
        var follow = coins.Owner.AddComponent<UpdateCoinsFrameValue>();
        (follow.text, follow.Hold) = (coins, () => manager.IsSpinning || manager.IsWaitingForServer);
        var delta = Label(panel, "DeltaCoins", "", new Vector2(x, 212), new Vector2(200, 36), 28, Positive, bold: true);
        delta.Shadow = true;
        delta.Owner.AddComponent<DeltaColour>().Text = delta;
        manager.DeltaCoinsText = delta;

        var timer = Card(panel, "NextTurnTimer", new Vector2(x, 312), new Vector2(320, 118));
        Label(timer, "Caption", "Next free spin", new Vector2(160, 30), new Vector2(280, 28), 20, Muted);
        manager.NextFreeTurnTimerText = Label(timer, "Countdown", "", new Vector2(160, 76), new Vector2(280, 56), 44, Color.White, bold: true);
        manager.NextTurnTimerWrapper = timer;

        var ready = Picture(panel, "FreeTurnIndicator", null, new Vector2(x, 420), new Vector2(250, 40), ArtPalette.Gold);
        ready.CornerRadius = 20;
        Label(ready.Owner, "Text", "FREE SPIN READY!", new Vector2(125, 20), new Vector2(230, 30), 20, ArtPalette.Ink, bold: true);
        ready.Owner.AddComponent<BreatheWhileShown>();
        manager.FreeTurnIndicator = ready.Owner;
        var waiting = Node(panel, "TimeToFreeTurnIndicator", new Vector2(x, 420), new Vector2(300, 36));
        Label(waiting, "Caption", "Free spin in", new Vector2(82, 18), new Vector2(150, 30), 20, Muted, align: TextAlign.Right);
        manager.timeToFreeText = Label(waiting, "Text", "", new Vector2(232, 18), new Vector2(136, 30), 20, Color.White, bold: true, align: TextAlign.Left);
        manager.TimeToFreeTurnIndicator = waiting;

        manager.FreeTurnButton = PillButton(panel, "SpinFree", "SPIN FREE", new Vector2(x, 500), new Vector2(300, 80), ButtonStyle.Green,
            manager.TurnWheelButtonClick, 32);
        manager.PaidTurnButton = PillButton(panel, "SpinPaid", "SPIN", new Vector2(x, 500), new Vector2(300, 80), ButtonStyle.Gold,
            manager.TurnWheelButtonClick, 32);
        var paidLabel = manager.PaidTurnButton.Owner.FindChild("Label")!;
        paidLabel.Position -= new Vector2(58, 0);
        paidLabel.Size = new Vector2(120, paidLabel.Size.Y);
        var cost = CoinAmount(manager.PaidTurnButton.Owner, "Cost", new Vector2(196, 38), 120, 28,
            CoinText.Price(FortuneWheelPrizes.TurnCost));
        cost.Color = Color.White;
        cost.Shadow = true;
        Label(panel, "TopPrize", $"Top prize {CoinText.Price(FortuneWheelPrizes.Coins.Max())} coins", new Vector2(x, 580),
            new Vector2(340, 26), 18, Muted);

        BuildWinBanner(panel, manager);
        manager.SpinEnded += _ => ticker.Reset();
        return manager;
    }

    /// <summary>
    /// Positions are in the circle's own space, so labels and coins turn with it. Coins and Weights
    /// need at least WheelArt.Slices entries, or the indexing below throws.
    /// </summary>
    private static FortuneWheelSector[] BuildSlices(SceneObject circle, FortuneWheelManager manager)
    {
        var art = ArtLibrary.Current;
        float c = WheelArt.CanvasDiameter / 2f;
        var sectors = new FortuneWheelSector[WheelArt.Slices];
        for (int i = 0; i < sectors.Length; i++)
        {
            float degrees = WheelArt.SliceCentreDegrees(i, WheelArt.Slices);
            float a = degrees * MathF.PI / 180f;
            // Zero degrees points up and angles grow clockwise, because y grows downwards: 0 gives
            // (0, -1) and 90 gives (1, 0). Rotating the label by the same angle turns its top
            // towards the rim.
            var along = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Dark ink goes on the jackpot slice and on slices with a strong green channel; the
            // rest get white text, and only white text gets a shadow.
            bool dark = i == FortuneWheelPrizes.JackpotSlice || WheelArt.SliceColour(i).G > 0.6f;
            var label = Label(circle, "Slice" + i, "", new Vector2(c) + along * LabelRadius, new Vector2(118, 40), 28,
                dark ? ArtPalette.Ink : Color.White, bold: true);
            label.Shadow = !dark;
            label.Owner.Rotation = degrees;
            var coin = Picture(circle, "SliceCoin" + i, art.Picture(ArtNames.Coin), new Vector2(c) + along * CoinRadius, new Vector2(34));
            coin.Owner.Rotation = degrees;
            // Declared inside the loop so that each callback below captures its own slice's
            // reward; a variable shared by the loop would pay the last one for every slice.
            int reward = FortuneWheelPrizes.Coins[i];
            var sector = new FortuneWheelSector
            {
                ValueTextObject = label,
                RewardValue = CoinText.Price(reward),
                Probability = FortuneWheelPrizes.Weights[i],
            };
            sector.RewardCallback.Add(() => manager.RewardCoins(reward));
            sectors[i] = sector;
        }
        return sectors;
    }

    // "+500" with a coin, popping over the wheel when it stops.
    private static void BuildWinBanner(SceneObject panel, FortuneWheelManager manager)
    {
        var banner = Panel(panel, "WinBanner", WheelCentre, new Vector2(280, 96), 48, Color.FromHex("#1E2152"));
        var amount = CoinAmount(banner, "Won", new Vector2(140, 48), 220, 40);
        var animation = banner.AddComponent<WidgetAnimation>();
        // The clip shows the banner, grows and fades it in, then fades it out from 1.8 for 0.4
        // seconds. That ends at 2.2, which is also the hide time and the clip's length, so change
        // the three together.
        animation.AddState("Win", new AnimationClip(2.2f)
            .Show()
            .ScaleBy(0.3f, 1f, 0, 0.35f, Ease.OutBack)
            .Fade(0, 1, 0, 0.2f)
            .Fade(1, 0, 1.8f, 0.4f)
            .Hide(2.2f));
        var fanfare = banner.AddComponent<SoundSource>();
        fanfare.Clip = ArtLibrary.Current.Sound(SoundNames.Win);
        fanfare.Volume = 0.8f;
        banner.SetActive(false);
        manager.SpinEnded += i =>
        {
            amount.Content = "+" + CoinText.Price(FortuneWheelPrizes.Coins[i]);
            animation.Play("Win");
            fanfare.Play();
        };
    }
}
