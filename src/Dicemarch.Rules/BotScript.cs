namespace Dicemarch.Rules;

/// <summary>
/// The room's predetermined bot dice values and think delays, read in the same order on every device so
/// that every device plays the bots alike. <see cref="Counter"/> moves once per bot roll and once per
/// delayed bot move.
/// </summary>
public sealed class BotScript(IReadOnlyList<int> diceValues, IReadOnlyList<float> delays)
{
    /// <summary>Used when a room carried no script; rooms that hold bots always carry one.</summary>
    public const float FallbackDelay = 2.0f;

    /// <summary>Position in the script; lives for the whole match scene.</summary>
    public int Counter { get; private set; }

    // Both lists come from one decoded room property and have equal lengths; a short one limits both.
    private int Length => Math.Min(diceValues.Count, delays.Count);

    /// <summary>Where in its cycle the script is: equal phases read the same values and delays from here on.</summary>
    public int Phase => Counter % (Length == 0 ? 6 : Length);

    /// <summary>The next delay in seconds; moves the counter.</summary>
    public float TakeDelay()
    {
        float delay = Length == 0 ? FallbackDelay : delays[(Counter + 1) % Length];
        Counter++;
        return delay;
    }

    /// <summary>The value the next bot roll shows; does not move the counter.</summary>
    public int NextValue()
    {
        // Without a script the bots still play, the same way on every device.
        int value = Length == 0 ? Counter % 6 + 1 : diceValues[(Counter + 1) % Length];
        return Math.Clamp(value, 1, 6);
    }
}
