using System.Reflection;
using System.Text.Json;
using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Protocol.Backend;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Storage;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Referee;

/// <summary>What the tests of refereed matches read from the server and the devices, and the cut they make.</summary>
public static class RefereeSteps
{
    /// <summary>The match this device plays, watches or has just finished, as its finish window's recorder logged it.</summary>
    public static MatchLog? MatchLog(this OnlineDevice player) =>
        player.Read(() => player.Device.Objects.ComponentsOf<MatchRecorder>().FirstOrDefault(r => !r.IsDestroyed)?.Log);

    public static string MatchId(this OnlineDevice player) =>
        player.MatchLog()?.Start?.MatchId ?? throw new InvalidOperationException($"{player.Name} logged no match start");

    /// <summary>The match as the server settled and kept it: the referee's own log, seed and finishing order.</summary>
    public static async Task<MatchReplay> KeptReplayAsync(this OnlineWorld world, string matchId)
    {
        await ((MatchLedger)world.Server.Services.GetRequiredService<IMatchLedger>()).WhenSettledAsync(matchId);
        string? json = await world.Server.Services.GetRequiredService<IMatchStore>().FindReplayAsync(matchId, DateTimeOffset.MinValue);
        Assert.NotNull(json);
        return JsonSerializer.Deserialize(json, BackendJsonContext.Default.MatchReplay)!;
    }

    /// <summary>
    /// Kills the player's room connection on the server's side, as a dropped network would: no
    /// closing handshake, the device only learns it from its socket.
    /// </summary>
    public static void CutRoomConnection(this OnlineWorld world, OnlineDevice player)
    {
        var connections = world.Server.Services.GetRequiredService<PlayerConnections<RoomHub>>();
        // The registry keeps each player's connection context to itself; the test reaches in for the one thing a server never does on purpose.
        var byPlayer = (System.Collections.Concurrent.ConcurrentDictionary<string, HubCallerContext>)typeof(PlayerConnections<RoomHub>)
            .GetField("byPlayer", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(connections)!;
        Assert.True(byPlayer.TryGetValue(player.PlayerId(), out var context), $"{player.Name} has no room connection");
        context.Abort();
    }

    /// <summary>
    /// Every event the device settled left it on the referee's position; when <paramref name="complete"/>,
    /// it settled each one from <paramref name="fromSequence"/> to the last.
    /// </summary>
    public static void AssertFollowedReferee(this OnlineDevice player, IReadOnlyDictionary<long, string> referee, long fromSequence = 1, bool complete = true)
    {
        var settled = player.SettledDigests();
        Assert.NotEmpty(settled);
        foreach (var (sequence, digest) in settled)
            Assert.True(referee.TryGetValue(sequence, out var expected) && expected == digest,
                $"{player.Name} after event {sequence}: {digest}, the referee: {(expected ?? "no such event")}");
        if (!complete) return;
        var seen = settled.Select(s => s.Sequence).ToHashSet();
        var missed = referee.Keys.Where(k => k >= fromSequence && !seen.Contains(k)).Order().ToList();
        Assert.True(missed.Count == 0, $"{player.Name} never settled events {string.Join(",", missed.Take(20))}");
    }

    /// <summary>The last event of the referee's stream this device applied.</summary>
    public static long LastSequence(this OnlineDevice player) => player.Read(() => player.Match?.Stream.LastApplied ?? 0);

    public static int CurrentSeat(this OnlineDevice player) => player.Read(() => player.Match!.Flow!.currentPlayerIndex);

    public static double Now(this OnlineDevice player) => player.Read(() => player.Device.Clock.Now);

    /// <summary>The players whose seats this device shows away.</summary>
    public static List<string> AwaySeen(this OnlineDevice player) =>
        player.Read(() => player.Device.Objects.ComponentsOf<AwaySeatLook>().FirstOrDefault(a => !a.IsDestroyed)?.Away.ToList() ?? []);

    /// <summary>The spectators' count the match screen shows.</summary>
    public static int Spectators(this OnlineDevice player) =>
        player.Read(() => player.Device.Objects.ComponentsOf<WatcherBadge>().FirstOrDefault(b => !b.IsDestroyed)?.Spectators ?? 0);

    /// <summary>How many turns of <paramref name="seat"/> the referee itself handed on after event <paramref name="after"/>, as this device logged them.</summary>
    public static int HandOversByReferee(this OnlineDevice player, int seat, long after) =>
        player.MatchLog()?.Events.Count(e => e.Sequence > after && e.Code == MatchEventCodes.NextPlayerTurn && e.Payload.Int == seat
            && e.SenderActor == RoomEventMessage.RefereeActor) ?? 0;

    public static string[] FinishingIds(this MatchReplay replay) => [.. replay.FinishingOrder.Select(s => replay.SeatIds[s])];

    public static bool IsReconnecting(this OnlineDevice player) => player.Read(() => PlayFabManager.Current?.Reconnecting == true);
}
