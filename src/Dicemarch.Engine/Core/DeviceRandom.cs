namespace Dicemarch.Engine;

/// <summary>The device's uniform random numbers; seeded for repeatable runs.</summary>
public sealed class DeviceRandom : IRandomSource
{
    private Random random;

    public DeviceRandom(int? seed) => random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <inheritdoc />
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <inheritdoc />
    public float Range(float minInclusive, float maxInclusive)
    {
        // 2^24 + 1 steps so both ends can come up, as with the engine's float range.
        const int steps = 1 << 24;
        float t = random.Next(0, steps + 1) / (float)steps;
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);
}
