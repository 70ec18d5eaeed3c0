using Dicemarch.Engine;

namespace Dicemarch.Game.Tests.Board;

/// <summary>A seeded random source for tests; the engine's own implements the same interface.</summary>
internal sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) => minInclusive + (float)random.NextDouble() * (maxInclusive - minInclusive);
}
