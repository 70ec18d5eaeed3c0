using Dicemarch.Protocol.Chat;

namespace Dicemarch.Game.online;

/// <summary>The friends' online states as the chat service reports them, kept as [player id, state text] pairs.</summary>
public static class FriendStatuses
{
    /// <summary>Updates the first pair of <paramref name="userId"/>, or appends one when there is none.</summary>
    public static void Record(List<string[]> statuses, string userId, int status)
    {
        string text = MyPlayerData.Invariant(status);
        foreach (var pair in statuses)
        {
            if (pair.Length < 2 || pair[0] != userId) continue;
            pair[1] = text;
            return;
        }
        statuses.Add([userId, text]);
    }

    /// <summary>Online, or playing a match (which is online too).</summary>
    public static bool IsOnline(int status) => status is ChatStatus.Online or ChatStatus.InMatch;

    /// <summary>True when the recorded state of <paramref name="userId"/> is online or in a match.</summary>
    public static bool IsOnline(IReadOnlyList<string[]> statuses, string userId) =>
        EventText.TryParseInt(Of(statuses, userId), out int status) && IsOnline(status);

    /// <summary>The recorded state of <paramref name="userId"/>; null when none was reported.</summary>
    public static string? Of(IReadOnlyList<string[]> statuses, string userId) =>
        statuses.FirstOrDefault(p => p.Length >= 2 && p[0] == userId)?[1];
}
