using System.Diagnostics;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Rooms;

namespace Dicemarch.Bench.Lobby;

/// <summary>
/// The server's own cost of finding a random join's room among many, in process and on one thread:
/// the index beside a scan of every room's summary as the directory made before it.
/// </summary>
public static class CandidateSearch
{
    private sealed record ScannedRoom(long Sequence, string Name, RoomSummary Summary);

    public sealed record Figures(Percentiles Index, Percentiles Scan);

    public static Figures Run(IReadOnlyList<string> keys, Func<string, int> sizeOf, int rooms, int searches)
    {
        var index = new RoomIndex();
        var scanned = new List<ScannedRoom>(rooms);
        string script = new('1', 600);
        for (int i = 0; i < rooms; i++)
        {
            string key = keys[i % keys.Count];
            var properties = new Dictionary<string, WireValue> { ["m"] = WireValue.Of(key), ["bt"] = WireValue.Of(script), ["fp"] = WireValue.Of(0) };
            var summary = new RoomSummary(true, true, 1, sizeOf(key), properties);
            string name = "room-" + i.ToString("x16");
            index.Set(name, i, summary);
            scanned.Add(new ScannedRoom(i, name, summary));
        }
        var requests = keys.Select(k => new RandomJoinRequest(new Dictionary<string, WireValue> { ["m"] = WireValue.Of(k) })).ToArray();
        var random = new Random(7);
        var byIndex = new List<double>(searches);
        var byScan = new List<double>(searches);
        for (int i = 0; i < searches + searches / 10; i++)
        {
            var request = requests[random.Next(requests.Length)];
            long started = Stopwatch.GetTimestamp();
            string? found = index.Candidates(request).FirstOrDefault();
            double indexMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            started = Stopwatch.GetTimestamp();
            string? scannedFirst = scanned.Where(r => r.Summary.Matches(request)).OrderBy(r => r.Sequence).ToList().FirstOrDefault()?.Name;
            double scanMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (found != scannedFirst) throw new InvalidOperationException($"the index offered {found}, the scan {scannedFirst}");
            if (i < searches / 10) continue;
            byIndex.Add(indexMs);
            byScan.Add(scanMs);
        }
        return new Figures(Percentiles.Of(byIndex), Percentiles.Of(byScan));
    }
}
