/*
 * Boots a headless device straight into a four-player match so that tests can drive its social
 * features. The constructor fills the GameManager singleton and installs the scripted room inside
 * a device scope, loads the scene, and looks up the match controller only after the host has
 * stepped once. Tests then act through Do and read seats and chat bubbles back through that
 * controller.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Social;

/// <summary>
/// A headless device in a networked four-seat match with two other humans and a bot, over a
/// <see cref="ScriptedRoom"/>, with the local profile the test gives.
/// </summary>
public sealed class SocialMatchFixture : IDisposable
{
    public const string Me = "me-1";
    public const string Bob = "bob-2";
    public const string Carol = "carol-3";
    public const string Bot = "_BOT2";

    private readonly TestDevice device = new();

    public SocialMatchFixture(string? chats = null, string? emoji = null, bool offline = false)
    {
        using (Device.Enter())
        {
            MatchScenes.Register(Device);
            var gm = GameManager.Instance;
            var profile = new Dictionary<string, Dicemarch.Game.online.UserDataRecord>
            {
                ["Coins"] = new("100000"),
                ["GamesPlayed"] = new("7"),
                ["TwoPlayerWins"] = new("3"),
                ["FourPlayerWins"] = new("1"),
            };
            // A null argument leaves the key out of the profile altogether, which is not the same
            // as storing an empty text.
            if (chats is not null) profile["Chats"] = new(chats);
            if (emoji is not null) profile["Emoji"] = new(emoji);
            gm.myPlayerData = new Dicemarch.Game.online.MyPlayerData(profile);
            gm.nameMy = "Me";
            gm.type = MyGameType.FourPlayer;
            gm.requiredPlayers = 4;
            gm.payoutCoins = 500;
            gm.offlineMode = offline;
            gm.opponentsIDs = [Bob, Carol, Bot];
            gm.opponentsNames = ["Bob", "Carol", "Bot"];
            // The bot has a seat but is no room member. Bob is actor 2 and Carol actor 3, while an
            // event delivered as the bot would carry actor 0, because FindIndex gives -1.
            Room = new ScriptedRoom(Device, Me, [Bob, Carol]);
            ActiveRoom.Instance.Client = Room;
            Device.Scenes.LoadScene(GameSceneBuilder.SceneName);
        }
        Host.Step();
        // Single throws unless the scene holds exactly one controller, so a match that did not
        // load stops the test here.
        using (Device.Enter()) Gui = Device.Objects.ComponentsOf<GameGUIController>().Single();
        Host.Step();
    }

    public Device Device => device.Device;
    public HeadlessHost Host => device.Host;
    public ScriptedRoom Room { get; }
    public GameGUIController Gui { get; }

    public SceneObject Find(string name)
    {
        using var _ = Device.Enter();
        return Device.Objects.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");
    }

    /// <summary>Runs <paramref name="action"/> on the device, then one frame.</summary>
    public void Do(Action action)
    {
        using (Device.Enter()) action();
        Host.Step();
    }

    public PlayerObject Seat(string id) => Gui.playerObjects.Single(p => p.id == id);

    /// <summary>
    /// Null unless both the bubble and its text object are active, so text left in a hidden object
    /// does not count as shown.
    /// </summary>
    public string? BubbleText(string id) =>
        Seat(id).ChatBubble!.ActiveSelf && Seat(id).ChatBubbleText!.ActiveSelf ? Seat(id).ChatBubbleText!.GetComponent<Text>()!.Content : null;

    public Picture? BubblePicture(string id) =>
        Seat(id).ChatBubble!.ActiveSelf && Seat(id).ChatbubbleImage!.ActiveSelf ? Seat(id).ChatbubbleImage!.GetComponent<Image>()!.Picture : null;

    public void Dispose() => device.Dispose();
}
