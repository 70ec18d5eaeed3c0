using System.Collections.Concurrent;
using System.Collections.Immutable;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// The rooms a random join may enter (open, visible, with a free seat), filed by their match key "m"
/// and by size, each file oldest first. A join reads only the file of its own key, so its cost does
/// not grow with the rooms of other matches. Rooms write from their mailboxes; readers take a
/// snapshot of a file without locking and walk it while rooms go on changing.
/// </summary>
public sealed class RoomIndex
{
    private sealed record Entry(long Sequence, string Name, RoomSummary Summary);

    private sealed class OldestFirst : IComparer<Entry>
    {
        public static readonly OldestFirst Instance = new();

        public int Compare(Entry? x, Entry? y)
        {
            int bySequence = x!.Sequence.CompareTo(y!.Sequence);
            return bySequence != 0 ? bySequence : string.CompareOrdinal(x.Name, y.Name);
        }
    }

    private static readonly ImmutableSortedSet<Entry> Empty = ImmutableSortedSet.Create<Entry>(OldestFirst.Instance);

    private readonly Lock gate = new();
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<WireValue, ImmutableSortedSet<Entry>> byMatch = new();
    private readonly ConcurrentDictionary<(WireValue Match, int Size), ImmutableSortedSet<Entry>> byMatchAndSize = new();
    // Requests without a match key are rare (the game always sends one): they walk every room here.
    private ImmutableSortedSet<Entry> all = Empty;

    /// <summary>Rooms a random join could enter now.</summary>
    public int Count
    {
        get
        {
            lock (gate) return byName.Count;
        }
    }

    /// <summary>The room's latest summary: filed while a random join could enter it, dropped otherwise.</summary>
    public void Set(string name, long sequence, RoomSummary summary)
    {
        if (!summary.IsJoinable)
        {
            Remove(name);
            return;
        }
        var entry = new Entry(sequence, name, summary);
        lock (gate)
        {
            // A room's new summary takes the old one's place in one write per file: a join reading
            // a file meanwhile finds the room either way. Taken out and then put back, it was in no
            // file between the two writes, and a join then found no room beside one with a free seat.
            if (byName.Remove(name, out var old) && !FiledAlike(old, entry)) Unfile(old);
            byName[name] = entry;
            Volatile.Write(ref all, Refiled(all, entry));
            if (MatchOf(summary) is not { } match) return;
            byMatch[match] = Refiled(byMatch.GetValueOrDefault(match, Empty), entry);
            var key = (match, summary.MaxPlayers);
            byMatchAndSize[key] = Refiled(byMatchAndSize.GetValueOrDefault(key, Empty), entry);
        }
    }

    private static bool FiledAlike(Entry old, Entry entry) =>
        old.Sequence == entry.Sequence && MatchOf(old.Summary) == MatchOf(entry.Summary) && old.Summary.MaxPlayers == entry.Summary.MaxPlayers;

    // The files order by sequence and name alone, so removing the new entry removes the room's old one.
    private static ImmutableSortedSet<Entry> Refiled(ImmutableSortedSet<Entry> file, Entry entry) => file.Remove(entry).Add(entry);

    public void Remove(string name)
    {
        lock (gate)
        {
            if (byName.Remove(name, out var old)) Unfile(old);
        }
    }

    /// <summary>
    /// The names of the rooms that match the request, oldest first, from a snapshot taken now. Each
    /// room checks the request again when the join reaches it.
    /// </summary>
    public IEnumerable<string> Candidates(RandomJoinRequest request)
    {
        ImmutableSortedSet<Entry> file;
        if (request.ExpectedProperties is { } expected && expected.TryGetValue(MatchDraws.MatchKey, out var match) && match is not null)
            file = request.ExpectedMaxPlayers != 0
                ? byMatchAndSize.GetValueOrDefault((match, request.ExpectedMaxPlayers), Empty)
                : byMatch.GetValueOrDefault(match, Empty);
        else
            file = Volatile.Read(ref all);
        return Matching(file, request);
    }

    private static IEnumerable<string> Matching(ImmutableSortedSet<Entry> file, RandomJoinRequest request)
    {
        foreach (var entry in file)
            if (entry.Summary.Matches(request)) yield return entry.Name;
    }

    private static WireValue? MatchOf(RoomSummary summary) =>
        summary.Properties.TryGetValue(MatchDraws.MatchKey, out var match) ? match : null;

    private void Unfile(Entry entry)
    {
        Volatile.Write(ref all, all.Remove(entry));
        if (MatchOf(entry.Summary) is not { } match) return;
        Shrink(byMatch, match, entry);
        Shrink(byMatchAndSize, (match, entry.Summary.MaxPlayers), entry);
    }

    private static void Shrink<TKey>(ConcurrentDictionary<TKey, ImmutableSortedSet<Entry>> files, TKey key, Entry entry) where TKey : notnull
    {
        if (!files.TryGetValue(key, out var file)) return;
        var rest = file.Remove(entry);
        // An empty file goes: names of matches nobody plays any more must not pile up.
        if (rest.IsEmpty) files.TryRemove(key, out _);
        else files[key] = rest;
    }
}
