using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// Rough byte counts of notices, for the outbox limits: close enough to tell a slow reader's backlog
/// from normal traffic, far cheaper than serialising twice.
/// </summary>
public static class WireSize
{
    /// <summary>Framing, method name and the small fields of any notice.</summary>
    public const int Notice = 64;

    public static int Of(string? text) => 2 + (text?.Length ?? 0);

    public static int Of(WireValue? value) => 4 + (value?.Text?.Length ?? 0);

    public static int Of(IReadOnlyDictionary<string, WireValue>? properties)
    {
        int size = 2;
        foreach (var (key, value) in properties ?? new Dictionary<string, WireValue>()) size += Of(key) + Of(value);
        return size;
    }
}
