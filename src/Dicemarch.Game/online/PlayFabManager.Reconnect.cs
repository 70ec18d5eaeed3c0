using Dicemarch.Game.board;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.online;

// A dropped room connection during a running match: reconnect with growing waits and take the seat back.
public sealed partial class PlayFabManager
{
    /// <summary>How long the room keeps a seat whose connection dropped; later there is nothing to rejoin.</summary>
    public const float AwaySeconds = 60f;
    private const string RejoinTimer = "RejoinTimer";

    private RetryDelay? rejoinDelay;
    private ReconnectingNotice? reconnectingNotice;
    private double droppedAt;
    private double reconnectedAt;
    private bool needFreshToken;

    /// <summary>True while the device tries to get back into its match after the connection dropped.</summary>
    public bool Reconnecting { get; private set; }

    private RetryDelay RejoinDelay => rejoinDelay ??= RetryDelay.Rejoin(Device.Random);

    private bool MatchRunsHere =>
        RunningMatch is not null && !GameManager.Instance.offlineMode && Device.Scenes.ActiveScene == GameSceneName;

    private void StartReconnecting()
    {
        Reconnecting = true;
        droppedAt = Device.Clock.Now;
        needFreshToken = false;
        RejoinDelay.Reset();
        if (reconnectingNotice is not { IsDestroyed: false }) reconnectingNotice = ReconnectingNotice.Show();
        Device.Log.Info("the connection dropped during the match: reconnecting");
        ScheduleRejoin();
    }

    private void ScheduleRejoin()
    {
        CancelInvoke(RejoinTimer);
        double left = AwaySeconds - (Device.Clock.Now - droppedAt);
        if (left <= 0)
        {
            GiveUpRejoin("the room no longer holds the seat");
            return;
        }
        float delay = Math.Min(RejoinDelay.Next(), (float)left);
        Invoke(RejoinTimer, delay, TryRejoin);
    }

    private void TryRejoin()
    {
        if (!Reconnecting || MatchEntry is not { } entry) return;
        if (Device.Clock.Now - droppedAt >= AwaySeconds || Device.Scenes.ActiveScene != GameSceneName)
        {
            GiveUpRejoin(Device.Scenes.ActiveScene != GameSceneName ? "the player left the match" : "the room no longer holds the seat");
            return;
        }
        int attempt = ++entryGeneration;
        if (entry.IsConnected)
        {
            Rejoin(entry, attempt);
            return;
        }
        void Connect(string token) => entry.Connect(PlayFabId, token, () =>
        {
            if (attempt == entryGeneration && Reconnecting) Rejoin(entry, attempt);
        }, message =>
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            // The old token may be what was refused: the next attempt asks the backend for a new one.
            needFreshToken = true;
            Device.Log.Info($"reconnecting failed: {message}");
            ScheduleRejoin();
        });
        if (!needFreshToken && authToken.Length > 0)
        {
            Connect(authToken);
            return;
        }
        entry.FetchToken(token =>
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            authToken = token;
            needFreshToken = false;
            Connect(token);
        }, message =>
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            Device.Log.Info($"no room-service token for reconnecting: {message}");
            ScheduleRejoin();
        });
    }

    private void Rejoin(IMatchEntry entry, int attempt)
    {
        reconnectedAt = Device.Clock.Now;
        void Entered(EnteredMatch entered)
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            if (Device.Scenes.ActiveScene != GameSceneName)
            {
                // Left while the answer was on its way: the seat is given up, not taken back.
                roomClient?.LeaveRoom();
                GiveUpRejoin("the player left the match");
                return;
            }
            double seconds = Device.Clock.Now - droppedAt, rejoin = Device.Clock.Now - reconnectedAt;
            StopReconnecting();
            Device.Log.Info($"back in the match {seconds:0.0} s after the connection dropped, {rejoin * 1000:0} ms after reconnecting");
            EnterRunningMatch(entered);
        }
        void Refused(RoomFailure failure)
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            if (failure.Code == RoomError.NotConnected) ScheduleRejoin();
            else GiveUpRejoin(failure.Message);
        }
        if (WatchedFriend is { Length: > 0 } friend) entry.WatchRoom(friend, Entered, Refused);
        else entry.RejoinRoom(Entered, Refused);
    }

    private void GiveUpRejoin(string reason)
    {
        StopReconnecting();
        Device.Log.Warning($"could not get back into the match: {reason}");
        RunningMatch = null;
        if (!IsDestroyed) switchUser();
    }

    private void StopReconnecting()
    {
        Reconnecting = false;
        CancelInvoke(RejoinTimer);
        if (reconnectingNotice is { IsDestroyed: false } notice) notice.Hide();
        reconnectingNotice = null;
    }
}
