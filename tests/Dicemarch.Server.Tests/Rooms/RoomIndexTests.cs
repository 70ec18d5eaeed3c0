using System.Collections;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Rooms;
using Xunit;

namespace Dicemarch.Server.Tests.Rooms;

public sealed class RoomIndexTests
{
    private static RoomSummary Open(string? match, int size, int players = 1, params (string Key, WireValue Value)[] more)
    {
        var properties = new Dictionary<string, WireValue>(StringComparer.Ordinal);
        if (match is not null) properties["m"] = WireValue.Of(match);
        foreach (var (key, value) in more) properties[key] = value;
        return new RoomSummary(true, true, players, size, properties);
    }

    private static RandomJoinRequest Seek(string? match, int size = 0, params (string Key, WireValue Value)[] more)
    {
        var expected = new Dictionary<string, WireValue>(StringComparer.Ordinal);
        if (match is not null) expected["m"] = WireValue.Of(match);
        foreach (var (key, value) in more) expected[key] = value;
        return new RandomJoinRequest(expected, size);
    }

    /// <summary>Rooms a..f: two matches, two sizes, one room with no match key, filed out of creation order.</summary>
    private static RoomIndex Filled()
    {
        var index = new RoomIndex();
        index.Set("f", 6, Open("Quick2", 2));
        index.Set("c", 3, Open("Classic4", 2));
        index.Set("a", 1, Open("Classic4", 4));
        index.Set("e", 5, Open(null, 4));
        index.Set("d", 4, Open("Classic4", 4, 1, ("pc", WireValue.Of(500))));
        index.Set("b", 2, Open("Quick2", 4));
        return index;
    }

    public static TheoryData<RandomJoinRequest, string[]> Requests() => new()
    {
        { Seek("Classic4"), ["a", "c", "d"] },
        { Seek("Classic4", 4), ["a", "d"] },
        { Seek("Classic4", 2), ["c"] },
        { Seek("Classic4", 3), [] },
        { Seek("Classic4", 0, ("pc", WireValue.Of(500))), ["d"] },
        // 500 the number and "500" the text are different values.
        { Seek("Classic4", 0, ("pc", WireValue.Of("500"))), [] },
        { Seek("Quick2"), ["b", "f"] },
        { Seek("Nobody"), [] },
        { Seek(null), ["a", "b", "c", "d", "e", "f"] },
        { Seek(null, 4), ["a", "b", "d", "e"] },
        { new RandomJoinRequest(null), ["a", "b", "c", "d", "e", "f"] },
        { new RandomJoinRequest(new Dictionary<string, WireValue> { ["m"] = WireValue.Of(4) }), [] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Candidates_are_the_matching_rooms_oldest_first(RandomJoinRequest request, string[] expected) =>
        Assert.Equal(expected, Filled().Candidates(request));

    // Full, closed, hidden, and not yet entered by its creator.
    public static TheoryData<RoomSummary> Unjoinable() =>
    [
        Open("Classic4", 4, players: 4),
        Open("Classic4", 4) with { IsOpen = false },
        Open("Classic4", 4) with { IsVisible = false },
        Open("Classic4", 4, players: 0),
    ];

    [Theory]
    [MemberData(nameof(Unjoinable))]
    public void A_room_no_join_could_enter_leaves_the_index_and_comes_back_at_its_place(RoomSummary summary)
    {
        var index = Filled();
        index.Set("a", 1, summary);
        Assert.Equal(["c", "d"], index.Candidates(Seek("Classic4")));
        Assert.Equal(["b", "c", "d", "e", "f"], index.Candidates(Seek(null)));
        Assert.Equal(5, index.Count);

        // A seat freed again: the oldest room is offered first again, not last.
        index.Set("a", 1, Open("Classic4", 4, players: 3));
        Assert.Equal(["a", "c", "d"], index.Candidates(Seek("Classic4")));
        Assert.Equal(6, index.Count);
    }

    [Fact]
    public void A_changed_summary_replaces_the_old_one_and_a_removed_room_is_gone_from_every_file()
    {
        var index = Filled();
        index.Set("a", 1, Open("Classic4", 4, players: 2));
        index.Set("a", 1, Open("Classic4", 4, players: 3));
        Assert.Equal(["a", "d"], index.Candidates(Seek("Classic4", 4)));
        Assert.Equal(6, index.Count);

        index.Remove("a");
        index.Remove("c");
        index.Remove("no-such-room");
        Assert.Equal(["d"], index.Candidates(Seek("Classic4")));
        Assert.Equal(["d"], index.Candidates(Seek("Classic4", 4)));
        Assert.Empty(index.Candidates(Seek("Classic4", 2)));
        Assert.Equal(["b", "d", "e", "f"], index.Candidates(Seek(null)));

        // A file emptied and filled again works like a new one.
        index.Set("g", 7, Open("Classic4", 2));
        Assert.Equal(["d", "g"], index.Candidates(Seek("Classic4")));
    }

    [Fact]
    public async Task A_join_always_finds_a_room_whose_count_changes_while_it_reads()
    {
        var index = new RoomIndex();
        index.Set("a", 1, Open("Classic4", 4));
        const int Changes = 200_000;
        int changed = 0;
        var changes = Task.Run(() =>
        {
            for (int i = 0; i < Changes; i++)
            {
                index.Set("a", 1, Open("Classic4", 4, players: 1 + i % 3));
                Volatile.Write(ref changed, i + 1);
            }
        });
        int reads = 0, missed = 0;
        while (Volatile.Read(ref changed) < Changes)
        {
            reads++;
            if (!index.Candidates(Seek("Classic4", 4)).Contains("a") || !index.Candidates(Seek("Classic4")).Contains("a")
                || !index.Candidates(Seek(null)).Contains("a"))
                missed++;
        }
        await changes;
        Assert.True(missed == 0, $"{missed} of {reads} joins found no room");
    }

    [Fact]
    public void A_join_reads_no_room_of_another_match_or_size()
    {
        var index = new RoomIndex();
        var others = new List<WatchedProperties>();
        for (int i = 0; i < 200; i++)
        {
            var watched = new WatchedProperties(new Dictionary<string, WireValue> { ["m"] = WireValue.Of(i % 2 == 0 ? "Other" : "Mine") });
            others.Add(watched);
            // Sizes 4, 4, 2, 2 over and over: only the "Mine" rooms of size 4 (i % 4 == 1) are what the join below asks for.
            index.Set("r" + i, i, new RoomSummary(true, true, 1, i % 4 < 2 ? 4 : 2, watched));
        }
        var mine = new WatchedProperties(new Dictionary<string, WireValue> { ["m"] = WireValue.Of("Mine") });
        index.Set("mine", 1_000, new RoomSummary(true, true, 1, 4, mine));
        foreach (var watched in others) watched.Reads = 0;

        var found = index.Candidates(Seek("Mine", 4)).ToList();

        Assert.Equal(51, found.Count);
        Assert.Equal("mine", found[^1]);
        for (int i = 0; i < others.Count; i++)
            Assert.True(i % 4 == 1 ? others[i].Reads > 0 : others[i].Reads == 0, $"room r{i} read {others[i].Reads} times");
    }

    [Fact]
    public void Candidates_walk_the_rooms_of_the_moment_they_were_asked_for_while_rooms_change()
    {
        var index = Filled();
        var walked = new List<string>();
        foreach (string name in index.Candidates(Seek("Classic4")))
        {
            walked.Add(name);
            // A join elsewhere fills the next room and a newer one opens while this join is trying the first.
            if (name == "a")
            {
                index.Set("c", 3, Open("Classic4", 2, players: 2));
                index.Set("z", 26, Open("Classic4", 4));
            }
        }
        Assert.Equal(["a", "c", "d"], walked);
        Assert.Equal(["a", "d", "z"], index.Candidates(Seek("Classic4")));
    }

    [Fact]
    public void Rooms_filed_from_many_threads_at_once_are_all_there_once()
    {
        var index = new RoomIndex();
        Parallel.For(0, 2_000, i =>
        {
            string name = "r" + i;
            index.Set(name, i, Open("M" + i % 7, 2 + i % 3));
            index.Set(name, i, Open("M" + i % 7, 2 + i % 3, players: i % 5 == 0 ? 2 + i % 3 : 1));
            if (i % 11 == 0) index.Remove(name);
        });
        var expected = Enumerable.Range(0, 2_000).Where(i => i % 5 != 0 && i % 11 != 0).ToList();
        Assert.Equal(expected.Count, index.Count);
        Assert.Equal(expected.Select(i => "r" + i), index.Candidates(Seek(null)));
        for (int m = 0; m < 7; m++)
            Assert.Equal(expected.Where(i => i % 7 == m).Select(i => "r" + i), index.Candidates(Seek("M" + m)));
    }

    [Fact]
    public void Candidates_agree_with_a_scan_of_every_room_through_random_changes()
    {
        var random = new Random(2027);
        var index = new RoomIndex();
        var rooms = new Dictionary<string, (long Sequence, RoomSummary Summary)>();
        WireValue[] matches = [WireValue.Of("A"), WireValue.Of("B"), WireValue.Of(7), WireValue.Of("7")];
        RoomSummary Draw()
        {
            var properties = new Dictionary<string, WireValue>();
            if (random.Next(5) > 0) properties["m"] = matches[random.Next(matches.Length)];
            if (random.Next(2) == 0) properties["pc"] = WireValue.Of(random.Next(3));
            int size = random.Next(2, 5);
            return new RoomSummary(random.Next(6) > 0, random.Next(6) > 0, random.Next(0, size + 1), size, properties);
        }
        for (int step = 0; step < 3_000; step++)
        {
            string name = "r" + random.Next(300);
            if (random.Next(8) == 0)
            {
                index.Remove(name);
                rooms.Remove(name);
                continue;
            }
            // A room keeps its creation order for life; its summary changes.
            long sequence = rooms.TryGetValue(name, out var known) ? known.Sequence : step;
            var summary = Draw();
            index.Set(name, sequence, summary);
            rooms[name] = (sequence, summary);

            var expected = new Dictionary<string, WireValue>();
            if (random.Next(4) > 0) expected["m"] = matches[random.Next(matches.Length)];
            if (random.Next(3) == 0) expected["pc"] = WireValue.Of(random.Next(3));
            var request = new RandomJoinRequest(expected, random.Next(3) == 0 ? 0 : random.Next(2, 5));
            var scanned = rooms.Where(r => r.Value.Summary.Matches(request)).OrderBy(r => r.Value.Sequence).Select(r => r.Key);
            Assert.Equal(scanned, index.Candidates(request));
        }
        Assert.Equal(rooms.Count(r => r.Value.Summary.IsJoinable), index.Count);
    }

    /// <summary>Room properties that count how often matchmaking reads them.</summary>
    private sealed class WatchedProperties(Dictionary<string, WireValue> inner) : IReadOnlyDictionary<string, WireValue>
    {
        public int Reads;

        public WireValue this[string key] => Read(inner[key]);
        public IEnumerable<string> Keys => Read(inner.Keys);
        public IEnumerable<WireValue> Values => Read(inner.Values);
        public int Count => Read(inner.Count);
        public bool ContainsKey(string key) => Read(inner.ContainsKey(key));

        public bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out WireValue value)
        {
            Interlocked.Increment(ref Reads);
            return inner.TryGetValue(key, out value);
        }

        public IEnumerator<KeyValuePair<string, WireValue>> GetEnumerator() => Read(inner.GetEnumerator());
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private T Read<T>(T value)
        {
            Interlocked.Increment(ref Reads);
            return value;
        }
    }
}
