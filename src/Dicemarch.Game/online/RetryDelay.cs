using Dicemarch.Engine;

namespace Dicemarch.Game.online;

/// <summary>
/// How long to wait before asking a service again after it refused or could not be reached: from a
/// first wait, doubling, up to a cap. With jitter, each wait is spread by up to that share either
/// way, so devices refused together do not all come back in the same instant.
/// </summary>
public sealed class RetryDelay(float firstSeconds, float maxSeconds, float jitter = 0, IRandomSource? random = null)
{
    private float next;

    /// <summary>Reconnecting to the chat service: from 1 s, doubling, at most 30 s.</summary>
    public static RetryDelay ChatReconnect() => new(1f, 30f);

    /// <summary>Matchmaking after a refusal: from 0.5 s, doubling, at most 10 s, a quarter of jitter.</summary>
    public static RetryDelay Matchmaking(IRandomSource random) => new(0.5f, 10f, 0.25f, random);

    /// <summary>Reconnecting to a running match: from 0.5 s, doubling, at most 10 s, a quarter of jitter.</summary>
    public static RetryDelay Rejoin(IRandomSource random) => new(0.5f, 10f, 0.25f, random);

    /// <summary>The wait before this attempt; the one after it is based on twice as long, up to the cap.</summary>
    public float Next()
    {
        float now = next == 0 ? firstSeconds : next;
        next = Math.Min(maxSeconds, now * 2);
        return random is null ? now : now * random.Range(1 - jitter, 1 + jitter);
    }

    /// <summary>The attempt succeeded: the next refusal waits the shortest time again.</summary>
    public void Reset() => next = 0;
}
