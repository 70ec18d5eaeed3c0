using Dicemarch.Engine;

namespace Dicemarch.Game.online;

/// <summary>
/// How long matchmaking waits before it asks the room service again after a refusal: from 0.5 s,
/// doubling, at most 10 s, each wait spread by up to a quarter either way so that devices refused
/// together do not all come back in the same instant.
/// </summary>
public sealed class MatchmakingRetryDelay(IRandomSource random)
{
    public const float FirstSeconds = 0.5f;
    public const float MaxSeconds = 10f;
    public const float Jitter = 0.25f;

    private float next = FirstSeconds;

    /// <summary>The wait before this retry; the one after it is based on twice as long, up to the cap.</summary>
    public float Next()
    {
        float now = next;
        next = Math.Min(MaxSeconds, next * 2);
        return now * random.Range(1 - Jitter, 1 + Jitter);
    }

    /// <summary>A room was found or made: the next refusal waits the shortest time again.</summary>
    public void Reset() => next = FirstSeconds;
}
