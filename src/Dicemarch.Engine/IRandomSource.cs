namespace Dicemarch.Engine;

/// <summary>Uniform random numbers with the engine's ranges.</summary>
public interface IRandomSource
{
    /// <summary>An integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both included.</summary>
    float Range(float minInclusive, float maxInclusive);
}
