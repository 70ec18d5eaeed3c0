namespace Dicemarch.Game.online;

/// <summary>How long to wait before the next attempt to reach the chat service: from 1 s, doubling, at most 30 s.</summary>
public sealed class ChatReconnectDelay
{
    public const float FirstSeconds = 1f;
    public const float MaxSeconds = 30f;

    private float next = FirstSeconds;

    /// <summary>The wait before this attempt; the one after it is twice as long, up to the cap.</summary>
    public float Next()
    {
        float now = next;
        next = Math.Min(MaxSeconds, next * 2);
        return now;
    }

    /// <summary>A connection succeeded: the next drop waits the shortest time again.</summary>
    public void Reset() => next = FirstSeconds;
}
