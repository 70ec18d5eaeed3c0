using System.Globalization;

namespace Dicemarch.Bench.Lobby;

public sealed record LobbyOptions(int Rooms, int Joins, int Parallel, int LobbyJoins, int Burst, string? Baseline, bool BaselineLast)
{
    public const string Usage =
        "lobby [--rooms N] [--joins N] [--parallel N] [--lobby-joins N] [--burst N] [--baseline BENCH.dll [--baseline-last]]\n" +
        "                           random joins and JoinLobby with N open rooms (default 10000); --baseline: the same\n" +
        "                           run against the server of another build (its bench's serve-rooms), side by side,\n" +
        "                           first unless --baseline-last";

    public static LobbyOptions Parse(string[] args)
    {
        int Int(string name, int fallback)
        {
            int at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
        }
        int baseline = Array.IndexOf(args, "--baseline");
        return new LobbyOptions(Int("--rooms", 10_000), Int("--joins", 2_000), Int("--parallel", 16), Int("--lobby-joins", 20), Int("--burst", 10),
            baseline >= 0 && baseline + 1 < args.Length ? Path.GetFullPath(args[baseline + 1]) : null, args.Contains("--baseline-last"));
    }
}
