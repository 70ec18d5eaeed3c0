namespace Dicemarch.Server.Storage;

/// <summary>One player's profile write waiting for a <see cref="PostgresUserDataLane"/>; <see cref="Done"/> completes once it is committed.</summary>
public sealed class UserDataWrite(string playerId, IReadOnlyList<UserDataEntry> entries, int maxEntriesPerPlayer)
{
    public string PlayerId { get; } = playerId;

    /// <summary>A key given twice keeps its last value, as writing the entries one after another would.</summary>
    public IReadOnlyList<UserDataEntry> Entries { get; } =
        entries.Count < 2 ? entries : [.. entries.GroupBy(e => e.Key, StringComparer.Ordinal).Select(g => g.Last())];

    public int MaxEntriesPerPlayer { get; } = maxEntriesPerPlayer;

    public TaskCompletionSource<UserDataWriteResult> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
