using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.platform.backend;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.online;

/// <summary>
/// The signed-in player's coins as the server keeps them, one per device. Every change is one of the
/// server's operations; its answer (the balance, the owned packs, the next free spin) goes into the
/// local copy of the profile, which the coin counters and the shop read. Nothing here writes "Coins".
/// </summary>
public sealed class CoinAccount
{
    /// <summary>How often a request that got no answer is sent again, with the same operation id.</summary>
    public const int Resends = 2;

    public static CoinAccount Instance => DeviceLocal<CoinAccount>.Get(() => new CoinAccount());

    private IBackendClient? backend;

    /// <summary>The backend of the signed-in player; the online manager's unless a test sets one.</summary>
    public IBackendClient? Backend
    {
        get => backend ?? (PlayFabManager.Current is { IsSignedIn: true } manager ? manager.Backend : null);
        set => backend = value;
    }

    /// <summary>The latest entries the server sent, newest first; empty until read.</summary>
    public IReadOnlyList<CoinEntry> History { get; private set; } = [];

    /// <summary>When the server next gives a free spin; null while unknown or when one is waiting.</summary>
    public DateTimeOffset? NextFreeSpin { get; private set; }

    /// <summary>True once the server's figures have been read or an operation answered.</summary>
    public bool Known { get; private set; }

    /// <summary>Raised on the main thread after the server's figures changed the local copy.</summary>
    public event Action? Changed;

    /// <summary>An id for one player action; a retry of that action sends the same one.</summary>
    public static string NewOperationId() => Guid.NewGuid().ToString("N");

    // Requests go one at a time: each answer carries the whole balance, and answers of requests sent
    // together may come back in any order, so a later one could show a balance older than the server's.
    private readonly Queue<Action<Action>> requests = new();
    private bool requesting;
    // A sign-out drops the queue; an answer of the player before must not send the next one's requests.
    private int generation;

    /// <summary>
    /// Runs one operation, after those asked for before it. A request that got no answer (unreachable,
    /// timed out) is sent again with the same id, so the server pays it at most once; a refusal is not.
    /// </summary>
    public void Run(string operation, CoinOperationRequest request, Action<CoinOperationResult>? done = null, Action<BackendError>? failed = null)
    {
        if (Backend is null)
        {
            failed?.Invoke(new BackendError(BackendError.NotSignedIn, "Coins need the game server; sign in first.", 0));
            return;
        }
        Queue(next =>
        {
            if (Backend is not { } client)
            {
                failed?.Invoke(new BackendError(BackendError.NotSignedIn, "Coins need the game server; sign in first.", 0));
                next();
                return;
            }
            Send(client, operation, request, Resends, result =>
            {
                try { done?.Invoke(result); }
                finally { next(); }
            }, error =>
            {
                try { failed?.Invoke(error); }
                finally { next(); }
            });
        });
    }

    /// <summary>Reads the balance, packs, next free spin and history again, after the operations asked for before.</summary>
    public void Refresh(Action? done = null)
    {
        if (Backend is null)
        {
            done?.Invoke();
            return;
        }
        Queue(next =>
        {
            if (Backend is not { } client)
            {
                done?.Invoke();
                next();
                return;
            }
            client.GetCoins(result =>
            {
                try
                {
                    Apply(result);
                    done?.Invoke();
                }
                finally { next(); }
            }, error =>
            {
                Device.Current.Log.Warning($"coins not read: {error.Message}");
                try { done?.Invoke(); }
                finally { next(); }
            });
        });
    }

    private void Queue(Action<Action> request)
    {
        requests.Enqueue(request);
        if (!requesting) SendNext();
    }

    private void SendNext()
    {
        if (!requests.TryDequeue(out var request))
        {
            requesting = false;
            return;
        }
        requesting = true;
        bool answered = false;
        int of = generation;
        request(() =>
        {
            // An answer comes once; a second call from a confused callback must not skip a request.
            if (answered || of != generation) return;
            answered = true;
            SendNext();
        });
    }

    /// <summary>Takes the server's figures into the local profile copy.</summary>
    public void Apply(CoinBalanceResult result)
    {
        var profile = GameManager.Instance.myPlayerData;
        SetLocal(profile, MyPlayerData.CoinsKey, Balance(result.Balance));
        SetLocal(profile, MyPlayerData.ChatsKey, result.Chats);
        SetLocal(profile, MyPlayerData.EmojiKey, result.Emoji);
        History = result.History;
        NextFreeSpin = result.NextFreeSpin;
        Known = true;
        Changed?.Invoke();
    }

    /// <summary>Takes an operation's answer into the local profile copy.</summary>
    public void Apply(CoinOperationResult result)
    {
        var profile = GameManager.Instance.myPlayerData;
        SetLocal(profile, MyPlayerData.CoinsKey, Balance(result.Balance));
        if (result.Chats is { } chats) SetLocal(profile, MyPlayerData.ChatsKey, chats);
        if (result.Emoji is { } emoji) SetLocal(profile, MyPlayerData.EmojiKey, emoji);
        if (result.NextFreeSpin is { } next) NextFreeSpin = next;
        if (result.Amount != 0)
            History = [new CoinEntry(result.Amount, result.Reason, null, DateTimeOffset.Now), .. History.Take(BackendHistoryLength - 1)];
        Known = true;
        Changed?.Invoke();
    }

    /// <summary>Forgets the figures of the player who signed out.</summary>
    public void Clear()
    {
        requests.Clear();
        requesting = false;
        generation++;
        History = [];
        NextFreeSpin = null;
        Known = false;
        backend = null;
    }

    /// <summary>True for a failure the server sent as "too few coins".</summary>
    public static bool IsNotEnoughCoins(BackendError error) => error.Code == NotEnoughCoinsCode;

    /// <summary>True for a failure the server sent as "already owned".</summary>
    public static bool IsAlreadyOwned(BackendError error) => error.Code == AlreadyOwnedCode;

    public const string NotEnoughCoinsCode = BackendErrorCodes.NotEnoughCoins;
    public const string AlreadyOwnedCode = BackendErrorCodes.AlreadyOwned;

    /// <summary>Entries the server sends in a history.</summary>
    public const int BackendHistoryLength = 20;

    private void Send(IBackendClient client, string operation, CoinOperationRequest request, int resendsLeft,
        Action<CoinOperationResult>? done, Action<BackendError>? failed)
    {
        client.RunCoinOperation(operation, request, result =>
        {
            Apply(result);
            done?.Invoke(result);
        }, error =>
        {
            if (resendsLeft > 0 && NoAnswer(error))
            {
                Device.Current.Log.Info($"coin operation {operation} got no answer ({error.Code}); sending it again");
                Send(client, operation, request, resendsLeft - 1, done, failed);
                return;
            }
            Device.Current.Log.Warning($"coin operation {operation} refused: {error.Message}");
            // The balance this device showed was not the server's: read it again.
            if (IsNotEnoughCoins(error)) Refresh();
            failed?.Invoke(error);
        });
    }

    private static bool NoAnswer(BackendError error) =>
        error.Code is BackendError.ConnectionFailed or BackendError.Timeout || error.HttpStatus >= 500;

    private static string Balance(long balance) => MyPlayerData.Invariant((int)Math.Clamp(balance, int.MinValue, int.MaxValue));

    // The local copy only: the server already holds the value.
    private static void SetLocal(MyPlayerData profile, string key, string value)
    {
        if (profile.data is null) return;
        if (profile.data.TryGetValue(key, out var record)) record.Value = value;
        else profile.data[key] = new UserDataRecord(value);
    }
}
