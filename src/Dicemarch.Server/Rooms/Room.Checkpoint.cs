using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;

namespace Dicemarch.Server.Rooms;

// The running match's checkpoint: taken at the start and at every hand-over, written off the
// mailbox, and the room brought back from it after its process was lost.
public sealed partial class Room
{
    private RefereeSetup? refereeSetup;
    private string? botScriptText;
    private bool halted;
    // The match time a restored match had reached when its checkpoint was taken; the clock goes on from it.
    private TimeSpan clockBefore;

    /// <summary>Completes once a restored room has taken its match back in hand (at once for any other room).</summary>
    public Task Resumed { get; private set; } = Task.CompletedTask;

    /// <summary>Queues the match's checkpoint for writing; the mailbox does not wait for the store.</summary>
    private void SaveCheckpoint()
    {
        if (context.Checkpoints is not { } saver || !MatchRunning || gone) return;
        try
        {
            saver.Save(Checkpoint(saver.Seal));
        }
        catch (Exception e)
        {
            context.Logger.LogError(e, "The checkpoint of room {Room} could not be taken", Name);
        }
    }

    private void DeleteCheckpoint()
    {
        if (startedMatch is not null && !halted) context.Checkpoints?.Delete(Name);
    }

    /// <summary>
    /// The server stops: the room stops where it is, its timers with it, and nothing more is ended,
    /// settled or written. Its checkpoint stays for the next start, which plays the match on.
    /// </summary>
    public Task HaltAsync() => mailbox.Ask(() =>
    {
        halted = true;
        tickTimer?.Dispose();
        tickTimer = null;
        foreach (var held in away.Values) held.Timer.Dispose();
        mailbox.Complete();
        return Task.FromResult(true);
    }, true);

    private static bool HandsOver(RefereeAnswer answer)
    {
        foreach (var made in answer.Events)
            if (made.Code == MatchEventCodes.NextPlayerTurn) return true;
        return false;
    }

    // Everything is copied: the saver serialises it on another thread while the room plays on.
    private RoomCheckpoint Checkpoint(CheckpointSeedSeal seal)
    {
        var done = referee!;
        var started = startedMatch!;
        var kept = refereeSetup!;
        var setup = new RoomCheckpointSetup(kept.Mode, [.. done.SeatIds], done.FirstSeat, botScriptText,
            seal.Seal(kept.Seed, started.MatchId), kept.TurnSeconds, kept.AwaySeconds, kept.StartTimeoutSeconds);
        return new RoomCheckpoint(RoomCheckpoint.CurrentVersion, Name, Sequence, maxPlayers, isOpen, isVisible,
            new Dictionary<string, WireValue>(properties, StringComparer.Ordinal), [.. lobbyKeys],
            [.. occupants.Select(o => o.Info)], masterActor, nextActor, matchStart!, started with { Seats = [.. started.Seats] }, setup,
            [.. done.Journal], [.. matchLog.Select(e => new RoomCheckpointEvent(e.Message, e.At))], MatchClock,
            [.. occupants.Where(o => SeatOf(o.Info) is { } seat && !done.HasLeft(seat)).Select(o => o.Info.UserId)]);
    }

    /// <summary>
    /// The room of a checkpoint with its match running on: the referee replayed from its journal, the
    /// match clock going on from the checkpoint's, every human seat held as away for a full window so
    /// that its player can rejoin, and the bots playing on when their turn comes.
    /// </summary>
    /// <exception cref="InvalidDataException">The checkpoint does not make a running match.</exception>
    public static Room Restore(RoomCheckpoint checkpoint, RoomContext context)
    {
        ArgumentNullException.ThrowIfNull(checkpoint);
        if (context.Checkpoints is not { } saver) throw new InvalidOperationException("Rooms restore only where checkpoints are kept.");
        var saved = checkpoint.Setup;
        byte[] seed = saver.Seal.Open(saved.SealedSeed, checkpoint.Started.MatchId);
        var setup = new RefereeSetup(saved.Mode, [.. saved.SeatIds], saved.FirstSeat, BotScriptFormat.Parse(saved.BotScript), seed,
            saved.TurnSeconds, saved.AwaySeconds, saved.StartTimeoutSeconds);
        MatchReferee restored;
        try
        {
            restored = MatchReferee.Restore(setup, checkpoint.Journal);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"The checkpoint's match setup is not one a referee takes: {e.Message}", e);
        }
        if (restored.IsOver) throw new InvalidDataException("The checkpoint's match is over.");
        if (restored.Commitment != checkpoint.Start.SeedCommitment) throw new InvalidDataException("The checkpoint's dice seed is not its match's.");
        // The held seats come back; any other member's connection went with the old process.
        var held = checkpoint.Members.Where(m => checkpoint.HeldSeats.Contains(m.UserId)
            && restored.SeatIds.ToList().IndexOf(m.UserId) is int seat and >= 0 && !restored.HasLeft(seat)).ToList();
        if (held.Count == 0) throw new InvalidDataException("The checkpoint holds no seat.");

        var options = new RoomOptions(checkpoint.MaxPlayers, checkpoint.IsOpen, checkpoint.IsVisible, checkpoint.Properties, checkpoint.LobbyKeys);
        var room = new Room(checkpoint.Name, checkpoint.Sequence, options, context);
        // Seats are found outside the mailbox; whatever a rejoin asks of the room queues behind the resume.
        foreach (var member in held) context.Seats.Seat(member.UserId, room);
        room.Resumed = room.mailbox.Ask(() =>
        {
            room.Resume(checkpoint, setup, restored, held);
            return Task.FromResult(true);
        }, false);
        return room;
    }

    private void Resume(RoomCheckpoint checkpoint, RefereeSetup setup, MatchReferee restored, List<MemberInfo> held)
    {
        referee = restored;
        refereeSetup = setup;
        botScriptText = checkpoint.Setup.BotScript;
        matchStart = checkpoint.Start;
        startedMatch = checkpoint.Started;
        matchLog.AddRange(checkpoint.Log.Select(e => (e.Message, e.At)));
        nextActor = checkpoint.NextActor;
        // The match clock goes on from where the checkpoint was taken, exactly and never back: the time the server was down does not count.
        clockBefore = checkpoint.Clock;
        matchOrigin = context.Time.GetTimestamp();
        foreach (var member in held)
            occupants.Add(new RoomOccupant(member, new RoomSession($"restored-{Name}-{member.ActorNumber}", member.UserId, AbsentConnection.Outbox())));
        members = [.. occupants.Select(o => o.Session)];
        masterActor = occupants.Exists(o => o.Info.ActorNumber == checkpoint.MasterActor) ? checkpoint.MasterActor : occupants.Min(o => o.Info.ActorNumber);
        context.Logger.LogInformation("Room {Room} restored match {MatchId} at event {Sequence}, {Seconds:0.0} s in, holding seats of {Players}",
            Name, checkpoint.Started.MatchId, restored.LastSequence, checkpoint.Clock.TotalSeconds, string.Join(",", held.Select(m => m.UserId)));
        Publish();
        foreach (var occupant in occupants.ToList())
            if (MatchRunning) HoldRestored(occupant, SeatOf(occupant.Info)!.Value);
        SaveCheckpoint();
    }

    // As for a lost connection, with nobody here yet to be told.
    private void HoldRestored(RoomOccupant occupant, int seat)
    {
        int actor = occupant.Info.ActorNumber;
        var window = TimeSpan.FromSeconds(context.Settings.AwaySeconds);
        int hold = ++holds;
        var timer = context.Time.CreateTimer(_ => mailbox.Post(() => AwayExpired(actor, hold)), null, window, Timeout.InfiniteTimeSpan);
        away[actor] = new AwaySeat(seat, MatchClock + window, timer, hold);
        Apply(referee!.SeatAway(seat, MatchClock));
    }
}
