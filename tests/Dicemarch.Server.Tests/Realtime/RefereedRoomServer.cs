using System.Security.Cryptography;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>
/// A server for refereed matches: its clock moves only when the test moves it, each match's seed is
/// the one the test chose, and the ledger writes down what it is told.
/// </summary>
public sealed class RefereedRoomServer : RealtimeServer
{
    // One spectator a match, so the tests reach the bound with two.
    public RefereedRoomServer() => Options.MaxSpectators = 1;

    public FakeTimeProvider Time { get; } = new();

    public ChosenSeeds Seeds { get; } = new();

    public RecordingLedger Ledger { get; } = new();

    protected override void ConfigureServices(IServiceCollection services)
    {
        services.AddSingleton<TimeProvider>(Time);
        services.AddSingleton<MatchSeeds>(Seeds);
        services.AddSingleton<IMatchLedger>(Ledger);
    }

    /// <summary>The first seed (SHA-256 of 0, 1, 2, …) whose human rolls come out as <paramref name="faces"/>.</summary>
    public static byte[] SeedRolling(params int[] faces)
    {
        for (int i = 0; ; i++)
        {
            byte[] seed = SHA256.HashData(BitConverter.GetBytes(i));
            if (faces.Select((face, n) => MatchDice.Face(seed, n + 1) == face).All(same => same)) return seed;
        }
    }
}

public sealed class ChosenSeeds : MatchSeeds
{
    public byte[] Seed { get; set; } = RefereedRoomServer.SeedRolling(1);

    public override byte[] Next() => (byte[])Seed.Clone();
}

/// <summary>Writes down the matches it is told of and pays each human seat its place as coins.</summary>
public sealed class RecordingLedger : IMatchLedger
{
    private readonly List<StartedMatch> started = [];
    private readonly List<FinishedMatch> finished = [];

    public IReadOnlyList<StartedMatch> Started { get { lock (started) return [.. started]; } }

    public IReadOnlyList<FinishedMatch> Finished { get { lock (finished) return [.. finished]; } }

    public void MatchStarted(StartedMatch match)
    {
        lock (started) started.Add(match);
    }

    public IReadOnlyList<SeatPayout> MatchFinished(FinishedMatch match)
    {
        lock (finished) finished.Add(match);
        return match.Start.Seats.Where(s => !s.IsBot)
            .Select(s => new SeatPayout(s.Seat, s.PlayerId, match.FinishingOrder.ToList().IndexOf(s.Seat) + 1, 10 + s.Seat)).ToList();
    }
}
