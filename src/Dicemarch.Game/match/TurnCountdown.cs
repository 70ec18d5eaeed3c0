namespace Dicemarch.Game.match;

/// <summary>What one frame of a countdown brought.</summary>
[Flags]
public enum CountdownTick
{
    None = 0,
    /// <summary>The fill went below a quarter for the first time this match: play the warning.</summary>
    WarningStarted = 1,
    /// <summary>The fill is empty.</summary>
    TimedOut = 2,
}

/// <summary>
/// The turn timer's arithmetic: a fill from 1 (full time left) down to 0, paused while a roll or move
/// runs, restarted from full after it. The low-time warning plays at most once per match.
/// </summary>
public sealed class TurnCountdown
{
    public const float WarningFill = 0.25f;

    private float fill = 1f;

    /// <summary>From 0 to 1; never leaves that range.</summary>
    public float Fill
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Paused { get; private set; }

    /// <summary>The warning has played once; never cleared for the life of the match scene.</summary>
    public bool WarningStarted { get; private set; }

    public void Restart()
    {
        Paused = false;
        Fill = 1f;
    }

    public void Pause() => Paused = true;

    /// <summary>Runs on from where it was paused.</summary>
    public void Resume() => Paused = false;

    /// <summary>What hiding the timer does: full and running again; the warning flag stays.</summary>
    public void Reset() => Restart();

    /// <summary>One frame of <paramref name="deltaSeconds"/> with a countdown of <paramref name="playerTime"/> seconds.</summary>
    public CountdownTick Tick(float deltaSeconds, float playerTime)
    {
        if (Paused) return CountdownTick.None;
        var result = CountdownTick.None;
        // A turn time of zero or less means no time at all: the countdown is over at once.
        Fill = playerTime > 0 ? Fill - deltaSeconds / playerTime : 0f;
        if (Fill < WarningFill && !WarningStarted)
        {
            WarningStarted = true;
            result |= CountdownTick.WarningStarted;
        }
        if (Fill <= 0f) result |= CountdownTick.TimedOut;
        return result;
    }
}
