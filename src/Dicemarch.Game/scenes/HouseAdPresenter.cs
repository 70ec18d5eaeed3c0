/*
 * Shows house adverts one after another. Both public methods wrap their advert in an action and
 * queue it; ShowNext takes the next action and runs it, and Build creates the whole advert as a
 * root object that survives scene changes. When the overlay closes, the caller is told first and
 * then the next advert is shown, until the queue is empty. An interstitial and a rewarded video
 * share the layout, but the video adds a progress bar, a skip button and a reward banner.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.ads;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Puts the house adverts on screen over everything, one at a time: a full-window showcase of one of
/// the game's packs. They outlive a scene change, so an advert shown as the menu opens stays up.
/// </summary>
public sealed class HouseAdPresenter(Device device) : IHouseAdPresenter
{
    public const string InterstitialName = "HouseInterstitial";
    public const string VideoName = "HouseVideo";

    private readonly Queue<Action> waiting = new();
    /// <summary>
    /// True from the moment an advert is taken from the queue until ShowNext finds the queue empty;
    /// while it is true, new requests only wait.
    /// </summary>
    private bool showing;

    /// <summary>
    /// The overlay reports whether the advert was watched to its end, which an interstitial's
    /// caller has no use for, so the value is dropped.
    /// </summary>
    public void ShowInterstitial(HouseAd ad, Action closed) => Enqueue(() => Build(ad, video: false, _ => closed()));

    public void ShowRewardedVideo(HouseAd ad, Action<bool> closed) => Enqueue(() => Build(ad, video: true, closed));

    private void Enqueue(Action show)
    {
        waiting.Enqueue(show);
        if (!showing) ShowNext();
    }

    private void ShowNext()
    {
        if (!waiting.TryDequeue(out var next)) { showing = false; return; }
        showing = true;
        // The scene helpers take no device, so this one is made current while the advert is built,
        // and left again when the method returns.
        using var _ = device.Enter();
        next();
    }

    private void Build(HouseAd ad, bool video, Action<bool> closed)
    {
        var art = ArtLibrary.Current;
        var root = Layer(null, video ? VideoName : InterstitialName);
        root.KeepAlive();
        var backdrop = root.AddComponent<Image>();
        backdrop.Picture = art.Picture(ArtNames.AdvertBackdrop);
        Picture(root, "Rays", art.Picture(ArtNames.WheelGlow), new Vector2(640, 330), new Vector2(1500)).Owner.AddComponent<SpinWhileShown>().DegreesPerSecond = 9;
        root.AddComponent<WindowTransitionController>();
        var overlay = root.AddComponent<HouseAdvertOverlay>();
        overlay.IsVideo = video;
        // While the caller's callback runs, showing is still true. An advert requested from inside
        // it is therefore queued and picked up by ShowNext just after, not built on top of the one
        // that is closing.
        overlay.Closed = watched =>
        {
            closed(watched);
            ShowNext();
        };

        var tag = Picture(root, "AdTag", null, new Vector2(60, 34), new Vector2(72, 30), Color.Black.WithAlpha(0.45f));
        tag.CornerRadius = 8;
        Label(tag.Owner, "Text", video ? "VIDEO" : "AD", new Vector2(36, 15), new Vector2(64, 24), 16, bold: true);

        bool phrases = ad.Kind == HouseAdKind.PhrasePack;
        // Out-of-range pack numbers are pulled to the nearest valid one. Emoji items stop at Packs
        // - 2 because item n shows picture pack n + 1, leaving out pack 0. Names, prices and
        // phrases must be parallel lists, since one index reads them all.
        int index = Math.Clamp(ad.PackIndex, 0, phrases ? StaticStrings.chatNames.Count - 1 : EmojiArt.Packs - 2);
        string name = phrases ? StaticStrings.chatNames[index] : ShopWindowBuilder.EmojiPackNames[index];
        int price = phrases ? StaticStrings.chatPrices[index] : StaticStrings.emojisPrices[index];
        Label(root, "Kicker", phrases ? "NEW PHRASE PACK" : "NEW EMOJI PACK", new Vector2(640, 120), new Vector2(700, 34), 26, ArtPalette.Gold, bold: true);
        var title = Label(root, "Headline", name, new Vector2(640, 190), new Vector2(900, 100), 88, bold: true);
        title.Shadow = true;
        Pop(title.Owner, 0.05f);
        if (phrases) Phrases(root, index); else Emoji(root, index);
        var priceTag = Panel(root, "PriceTag", new Vector2(640, 560), new Vector2(440, 70), 35, Color.FromHex("#1E2152"));
        Label(priceTag, "Text", "In the shop for", new Vector2(118, 35), new Vector2(190, 30), 22, EconomyWindowKit.Muted, align: TextAlign.Right);
        EconomyWindowKit.CoinAmount(priceTag, "Price", new Vector2(320, 35), 190, 28, CoinText.Price(price));
        Pop(priceTag, 0.6f);

        var close = RoundButton(root, "HouseAdClose", Icon.Close, new Vector2(1226, 52), overlay.Close);
        overlay.CloseButton = close.Owner;
        // The countdown has the same centre as the close button, so the one is meant to give way
        // to the other. An interstitial leaves Progress, SkipButton and RewardBanner unset.
        overlay.CountdownText = Label(root, "Countdown", "", new Vector2(1226, 52), new Vector2(60, 40), 28, bold: true);
        if (video)
        {
            var track = Picture(root, "ProgressTrack", null, new Vector2(640, 690), new Vector2(1180, 10), Color.White.WithAlpha(0.2f));
            track.CornerRadius = 5;
            var bar = Picture(track.Owner, "Progress", null, new Vector2(590, 5), new Vector2(1180, 10), ArtPalette.Gold);
            bar.CornerRadius = 5;
            bar.FillMethod = FillMethod.Horizontal;
            overlay.Progress = bar;
            overlay.SkipButton = PillButton(root, "HouseAdSkip", "Skip", new Vector2(1150, 630), new Vector2(150, 52), ButtonStyle.Indigo, overlay.Skip, 22).Owner;
            var reward = Panel(root, "Reward", new Vector2(640, 640), new Vector2(460, 64), 32, Color.FromHex("#2DBE4E"));
            Label(reward, "Text", $"Reward earned: {CoinText.Amount(StaticStrings.rewardForVideoAd)} coins", new Vector2(230, 32), new Vector2(420, 34), 24, bold: true).Shadow = true;
            overlay.RewardBanner = reward;
        }
        // Escape does what the visible button does: nothing until the close or skip button shows.
        root.AddComponent<ClosesOnBack>().Close = () =>
        {
            if (overlay.CloseButton?.ActiveSelf == true) overlay.Close();
            else if (overlay.SkipButton?.ActiveSelf == true) overlay.Skip();
        };
        EconomyWindowKit.OpenWindow(root);
    }

    private static void Phrases(SceneObject root, int pack)
    {
        var phrases = StaticStrings.chatMessagesExtended[pack];
        for (int j = 0; j < phrases.Count; j++)
        {
            // Two columns at x 400 and 880 with rows 74 apart, the right one 20 lower for a
            // staggered look. Phrase 3 lands at x 880, y 300 + 74 + 20 = 394.
            var centre = new Vector2(400 + j % 2 * 480, 300 + j / 2 * 74) + new Vector2(0, (j % 2) * 20);
            var bubble = Picture(root, "Bubble" + j, null, centre, new Vector2(420, 56), Color.FromHex("#F6F1E3"));
            bubble.CornerRadius = 28;
            Label(bubble.Owner, "Text", phrases[j], new Vector2(210, 28), new Vector2(390, 40), 28, ArtPalette.Ink, bold: true);
            Pop(bubble.Owner, 0.2f + j * 0.12f);
        }
    }

    private static void Emoji(SceneObject root, int item)
    {
        var pictures = ArtLibrary.Current.Emoji;
        for (int k = 0; k < EmojiArt.PerPack; k++)
        {
            // Rows of six, centred on x 640. Emoji 8 is column 2 of row 1: x is 640 - 0.5 * 120 =
            // 580 and y is 330 + 116 = 446.
            var centre = new Vector2(640 + (k % 6 - 2.5f) * 120, 330 + k / 6 * 116);
            var emoji = Picture(root, "Emoji" + k, pictures[EmojiArt.PerPack * (item + 1) + k], centre, new Vector2(104));
            Pop(emoji.Owner, 0.15f + k * 0.07f);
            // Three periods, 0.9, 1.05 and 1.2 seconds, alternate so that neighbours drift out of
            // step.
            emoji.Owner.AddComponent<BobWhileShown>().Period = 0.9f + k % 3 * 0.15f;
        }
    }

    // Grows in with a slight overshoot after a delay, so the showcase assembles itself.
    private static void Pop(SceneObject target, float delay)
    {
        // The scale is read before the animation touches it, so the target ends at its own size,
        // whatever that was. Until the delay is over, the first step holds it at zero, which keeps
        // it out of sight.
        var scale = target.Scale;
        var animation = target.AddComponent<WidgetAnimation>();
        animation.AddState("Pop", new AnimationClip(delay + 0.35f)
            .ScaleBy(0, 0, 0, delay)
            .ScaleBy(scale * 0.2f, scale, delay, 0.35f, Ease.OutBack)
            .Fade(0, 1, delay, 0.2f));
        animation.Play("Pop");
    }
}
