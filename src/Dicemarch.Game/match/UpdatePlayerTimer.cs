using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.match;

/// <summary>
/// A seat's turn timer: the ring around its avatar empties while the turn runs. Every device runs the
/// timer of the seat whose turn it is, but only the local player's own timer hands the turn on.
/// </summary>
public sealed class UpdatePlayerTimer : Component
{
    private static readonly Color Full = new(0.45f, 0.95f, 0.55f);
    private static readonly Color Low = new(1f, 0.28f, 0.22f);

    private readonly TurnCountdown countdown = new();

    /// <summary>The ring picture, filled radially.</summary>
    public Image? timer;
    public float playerTime = 20f;
    /// <summary>Entry 0 is the low-time warning.</summary>
    public SoundSource?[] audioSources = [];
    public GameGUIController? GUIController;
    /// <summary>True for the timer at the local player's corner.</summary>
    public bool myTimer;

    public bool paused => countdown.Paused;
    public bool timeSoundsStarted => countdown.WarningStarted;
    public float Fill => countdown.Fill;

    public void restartTimer()
    {
        countdown.Restart();
        ShowFill();
    }

    public void Resume() => countdown.Resume();

    public void Pause()
    {
        countdown.Pause();
        Warning?.Stop();
    }

    protected override void Awake() => timer ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        timer = GetComponent<Image>() ?? timer;
        ShowFill();
    }

    protected override void OnDisable()
    {
        if (timer is null) return;
        countdown.Reset();
        Warning?.Stop();
        ShowFill();
    }

    protected override void Update()
    {
        if (!countdown.Paused) updateClock();
    }

    private void updateClock()
    {
        playerTime = GameManager.Instance.playerTime;
        var tick = countdown.Tick(DeltaTime, playerTime);
        ShowFill();
        // Bit tests, not HasFlag: unoptimised code boxes the enum every frame.
        if ((tick & CountdownTick.WarningStarted) != 0) Warning?.Play();
        if ((tick & CountdownTick.TimedOut) == 0) return;
        Warning?.Stop();
        if (myTimer) GUIController?.SendFinishTurn();
    }

    private SoundSource? Warning => audioSources.Length > 0 ? audioSources[0] : null;

    private void ShowFill()
    {
        if (timer is null) return;
        timer.FillAmount = countdown.Fill;
        // Green while there is time, turning red through the last quarter.
        float t = Math.Clamp((countdown.Fill - 0.05f) / (TurnCountdown.WarningFill * 2), 0f, 1f);
        timer.Color = Color.Lerp(Low, Full, t);
    }
}
