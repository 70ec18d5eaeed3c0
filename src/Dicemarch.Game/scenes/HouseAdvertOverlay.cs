using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Times a house advert on screen. An interstitial's close button appears after
/// <see cref="InterstitialCloseSeconds"/>; a rewarded video runs <see cref="VideoSeconds"/> with a skip
/// button, fills its progress bar, and counts as watched once it has run to its end.
/// </summary>
public sealed class HouseAdvertOverlay : Component
{
    public const float InterstitialCloseSeconds = 2f;
    public const float VideoSeconds = 5f;

    private float elapsed;
    private bool finished;
    private bool closed;

    public bool IsVideo { get; set; }
    public SceneObject? CloseButton { get; set; }
    public SceneObject? SkipButton { get; set; }
    public Text? CountdownText { get; set; }
    public Image? Progress { get; set; }
    public SceneObject? RewardBanner { get; set; }

    /// <summary>Called once when the advert goes: true for a video watched to its end.</summary>
    public Action<bool>? Closed { get; set; }

    public bool Watched => finished;

    protected override void Start()
    {
        CloseButton?.SetActive(false);
        SkipButton?.SetActive(IsVideo);
        RewardBanner?.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        if (closed) return;
        elapsed += DeltaTime;
        Refresh();
    }

    /// <summary>The close button: only once it shows.</summary>
    public void Close()
    {
        if (CloseButton is { ActiveSelf: false }) return;
        Finish(finished);
    }

    /// <summary>The skip button: the video ends without its reward.</summary>
    public void Skip()
    {
        if (!IsVideo || finished) return;
        Finish(false);
    }

    protected override void OnDestroy()
    {
        if (!closed) { closed = true; Closed?.Invoke(false); }
    }

    private void Refresh()
    {
        float wait = IsVideo ? VideoSeconds : InterstitialCloseSeconds;
        float left = Math.Max(0, wait - elapsed);
        if (Progress is not null) Progress.FillAmount = IsVideo ? elapsed / VideoSeconds : 1;
        if (CountdownText is not null) CountdownText.Content = left > 0 ? ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (left > 0 || CloseButton is null || CloseButton.ActiveSelf) return;
        CloseButton.SetActive(true);
        if (!IsVideo) return;
        finished = true;
        SkipButton?.SetActive(false);
        RewardBanner?.SetActive(true);
    }

    private void Finish(bool watched)
    {
        if (closed) return;
        closed = true;
        Closed?.Invoke(watched);
        var overlay = Owner;
        EconomyWindowKit.CloseWindow(overlay);
        Invoke("Destroy", 0.2f, overlay.Destroy);
    }
}
