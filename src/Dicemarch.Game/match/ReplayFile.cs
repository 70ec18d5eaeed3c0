using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.match;

/// <summary>
/// Replay files: a finished match as JSON under the game's data folder (replays/&lt;match id&gt;.json).
/// A file read back is checked whole before anything plays it: it may come from anywhere.
/// </summary>
public static class ReplayFile
{
    public const string Folder = "replays";
    public const long MaxBytes = 4 * 1024 * 1024;
    public const int MaxEvents = 20_000;
    private const int MaxNameLength = 64;
    private static readonly TimeSpan MaxLength = TimeSpan.FromHours(6);

    /// <summary>Where the replay of <paramref name="matchId"/> goes: an id that is not a plain name is hashed, so it cannot leave the folder.</summary>
    public static string PathFor(string dataDirectory, string matchId)
    {
        string folder = Path.GetFullPath(Path.Combine(dataDirectory, Folder));
        bool plain = matchId.Length is > 0 and <= MaxNameLength && matchId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
        string name = plain ? matchId : "match-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(matchId)))[..16];
        return Path.Combine(folder, name + ".json");
    }

    /// <summary>Writes the replay (whole or not at all) and answers the file's path; IO errors go to the caller.</summary>
    public static string Save(MatchReplay replay, string dataDirectory)
    {
        string path = PathFor(dataDirectory, replay.MatchId);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(replay, ReplayJsonContext.Default.MatchReplay));
        File.Move(temporary, path, overwrite: true);
        return path;
    }

    /// <summary>Reads and checks a replay file: the replay, or a message that says what is wrong with it.</summary>
    public static (MatchReplay? Replay, string? Error) Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, $"There is no replay file at {path}.");
            if (info.Length > MaxBytes) return (null, $"{path} is too large for a replay ({info.Length} bytes).");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"Cannot read {path}: {e.Message}");
        }
        MatchReplay? replay;
        try
        {
            replay = JsonSerializer.Deserialize(bytes, ReplayJsonContext.Default.MatchReplay);
        }
        catch (JsonException e)
        {
            return (null, $"{path} is not a replay file: {e.Message}");
        }
        if (replay is null) return (null, $"{path} is not a replay file.");
        return Problem(replay) is { } problem ? (null, $"{path} is not a usable replay: {problem}") : (replay, null);
    }

    /// <summary>What makes a replay unplayable; null when it can be played.</summary>
    public static string? Problem(MatchReplay replay)
    {
        int seats = replay.SeatIds.Count;
        if (seats is < 2 or > 4) return $"a match has 2 to 4 seats, this one {seats}";
        if (replay.SeatNames.Count != seats) return "the seats' names do not match its seats";
        if (replay.SeatIds.Any(string.IsNullOrEmpty)) return "a seat has no player id";
        if (replay.SeatNames.Any(n => n is null)) return "a seat has no name";
        if (replay.FirstSeat < 0 || replay.FirstSeat >= seats) return $"the first seat {replay.FirstSeat} is not a seat";
        if (replay.FinishingOrder.Any(s => s < 0 || s >= seats) || replay.FinishingOrder.Distinct().Count() != replay.FinishingOrder.Count)
            return "the finishing order names a seat twice or one that is not there";
        if (replay.Events.Count > MaxEvents) return $"it holds more than {MaxEvents} events";
        long sequence = 0, at = 0;
        foreach (var e in replay.Events)
        {
            if (e is null) return "an event is empty";
            if (e.Sequence <= sequence) return $"event {e.Sequence} is out of order";
            if (e.AtMilliseconds < at || e.AtMilliseconds > MaxLength.TotalMilliseconds) return $"event {e.Sequence} has a bad time";
            if (!e.Payload.IsWellFormed) return $"event {e.Sequence} has a bad payload";
            sequence = e.Sequence;
            at = e.AtMilliseconds;
        }
        return null;
    }
}
