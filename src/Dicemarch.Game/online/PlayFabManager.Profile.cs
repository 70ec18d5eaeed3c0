using Dicemarch.Game.board;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.online;

// The local player's profile on the backend.
public sealed partial class PlayFabManager
{
    private readonly Queue<Dictionary<string, string>> pendingWrites = new();
    private readonly List<Action> afterWrites = [];
    private bool writeInFlight;

    /// <summary>True once a log-in has given this manager a player id.</summary>
    public bool IsSignedIn => PlayFabId.Length > 0 && backend?.PlayerId is not null;

    /// <summary>Profile writes not yet answered by the backend.</summary>
    public int PendingProfileWrites => pendingWrites.Count + (writeInFlight ? 1 : 0);

    /// <summary>Reads the local player's whole profile; on success it becomes the match state's and the menu follows.</summary>
    public void getPlayerDataRequest()
    {
        // Read after every write sent before it has been applied, so a new account reads its initial data.
        AfterProfileWrites(() => backend?.GetUserData(PlayFabId, result =>
        {
            GameManager.Instance.myPlayerData = new MyPlayerData(FromBackend(result.Data), true, AvatarSprites);
            scenes.OfflinePlay.Remember(Device, GameManager.Instance.myPlayerData);
            EnterMenuWhenReady();
        }, error =>
        {
            Device.Log.Error($"Get user data error: {error.Message}");
            ShowConnectionLost();
        }));
    }

    /// <summary>Reads the profile again after the server changed it (a refereed match's payout), staying where the player is.</summary>
    public void ReloadProfile() => AfterProfileWrites(() => backend?.GetUserData(PlayFabId,
        result => GameManager.Instance.myPlayerData = new MyPlayerData(FromBackend(result.Data), true, AvatarSprites),
        error => Device.Log.Warning($"profile not read back: {error.Message}")));

    /// <summary>Writes the data every new account starts with.</summary>
    public void setInitNewAccountData(bool fb) => GameManager.Instance.myPlayerData.UpdateUserData(MyPlayerData.InitialUserData(fb));

    /// <summary>Writes the initial data to the profile of <paramref name="id"/> when it never received it.</summary>
    public void CheckIfFirstTitleLogin(string id, bool fb) => backend?.GetUserData(id, result =>
    {
        if (!result.Data.ContainsKey(MyPlayerData.TitleFirstLoginKey)) setInitNewAccountData(fb);
    }, error => Device.Log.Warning($"first-login check failed: {error.Message}"));

    /// <summary>
    /// Sends one profile write. Writes go out one at a time in the order made: each carries whole
    /// values computed from the local copy, so a later balance must never be overtaken by an earlier one.
    /// </summary>
    public void WriteUserData(IReadOnlyDictionary<string, string> values)
    {
        if (values.Count == 0) return;
        pendingWrites.Enqueue(new Dictionary<string, string>(values, StringComparer.Ordinal));
        SendNextWrite();
    }

    /// <summary>Runs <paramref name="action"/> once every profile write made so far has been answered.</summary>
    public void AfterProfileWrites(Action action)
    {
        if (PendingProfileWrites == 0) action();
        else afterWrites.Add(action);
    }

    private void SendNextWrite()
    {
        if (writeInFlight || IsDestroyed) return;
        if (!pendingWrites.TryDequeue(out var next))
        {
            var waiting = afterWrites.ToArray();
            afterWrites.Clear();
            foreach (var action in waiting) action();
            return;
        }
        if (backend is null)
        {
            pendingWrites.Clear();
            return;
        }
        writeInFlight = true;
        backend.UpdateUserData(next, UserDataPermission.Public, () =>
        {
            writeInFlight = false;
            SendNextWrite();
        }, error =>
        {
            // The local copy keeps the new value; the next write carries whole values again.
            Device.Log.Warning($"Data updated error {error.Message}");
            writeInFlight = false;
            SendNextWrite();
        });
    }

    private static Dictionary<string, UserDataRecord> FromBackend(Dictionary<string, Protocol.Backend.UserDataRecord> data) =>
        data.ToDictionary(p => p.Key, p => new UserDataRecord(p.Value.Value), StringComparer.Ordinal);
}
