namespace Dicemarch.Engine;

/// <summary>The device's time. Hosts advance it: real time in the window, virtual time in tests.</summary>
public sealed class Clock
{
    /// <summary>Seconds since the device started.</summary>
    public double Now { get; private set; }

    /// <summary>Seconds the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Multiplies the time that passes for the game (1 = real speed).</summary>
    public float TimeScale { get; set; } = 1f;

    internal void Advance(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) seconds = 0;
        DeltaTime = seconds * TimeScale;
        Now += DeltaTime;
    }
}
