using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.online;

namespace Dicemarch.Game.board;

/// <summary>One seat of a running match. The widget fields are filled by the match scene after construction.</summary>
public sealed class PlayerObject
{
    /// <summary>Any id containing this is a bot.</summary>
    public const string BotIdMarker = "_BOT";

    public SceneObject? dice;
    public SceneObject?[] pawns = new SceneObject?[4];
    public SceneObject? homeLockObjects;
    public string name;
    public Picture? avatar;
    public string id;
    public SceneObject? timer;
    public bool isActive = true;
    public SceneObject? AvatarObject;
    public SceneObject? ChatBubble;
    public SceneObject? ChatBubbleText;
    public SceneObject? ChatbubbleImage;
    public MyPlayerData? data;
    public bool isBot;

    /// <summary>The seat's board progress, shared with the board rules.</summary>
    public readonly BoardSeat seat = new();

    /// <summary>Builds a seat; a bot gets an invented profile, a human seat asks <paramref name="profiles"/> for its own.</summary>
    public PlayerObject(string name, string id, Picture? avatar, IRandomSource random, ISeatProfileSource? profiles = null)
    {
        this.name = name;
        this.id = id;
        this.avatar = avatar;
        if (IsBotId(id))
        {
            isBot = true;
            data = InventBotProfile(random);
        }
        else
        {
            profiles?.RequestProfile(id, loaded => data = loaded);
        }
    }

    public bool canEnterHome
    {
        get => seat.CanEnterHome;
        set => seat.CanEnterHome = value;
    }

    public int finishedPawns
    {
        get => seat.FinishedPawns;
        set => seat.FinishedPawns = value;
    }

    public static bool IsBotId(string? id) => id is not null && id.Contains(BotIdMarker, StringComparison.Ordinal);

    /// <summary>A profile that reads like a seasoned player's; never written anywhere.</summary>
    public static MyPlayerData InventBotProfile(IRandomSource random)
    {
        string Draw(int min, int max, int factor) =>
            (random.Range(min, max) * factor).ToString(CultureInfo.InvariantCulture);

        // Drawn in this order so every device that shares a seed invents the same profile.
        var entries = new Dictionary<string, UserDataRecord>
        {
            [MyPlayerData.GamesPlayedKey] = new(Draw(500, 1000, 1)),
            [MyPlayerData.TwoPlayerWinsKey] = new(Draw(1, 250, 1)),
            [MyPlayerData.FourPlayerWinsKey] = new(Draw(1, 250, 1)),
            [MyPlayerData.TotalEarningsKey] = new(Draw(10000, 50000, 100)),
            [MyPlayerData.CoinsKey] = new(Draw(1, 10000, 100)),
        };
        return new MyPlayerData(entries);
    }
}
