using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Match;

/// <summary>A headless device on the menu with a local profile, ready to start an offline match.</summary>
public sealed class MatchSceneFixture : IDisposable
{
    /// <summary>
    /// Owned by the fixture and disposed with it; Device and Host are only views into it.
    /// </summary>
    private readonly TestDevice device;

    /// <summary>
    /// The order matters: scenes must be registered before one is loaded, and the profile and name
    /// are in GameManager before the menu is built. The step at the end runs the frame that loads
    /// the menu.
    /// </summary>
    public MatchSceneFixture(int seed = 1)
    {
        device = new TestDevice(seed: seed);
        using (Device.Enter())
        {
            GameScenes.Register(Device);
            var store = new SettingsProfileStore(Device.Settings, Device.Log);
            ProfileBackend.Instance.Store = store;
            GameManager.Instance.myPlayerData = SettingsProfileStore.ToPlayerData(store.LoadOrCreate());
            GameManager.Instance.nameMy = GameManager.Instance.myPlayerData.GetValue(MyPlayerData.PlayerName);
            Device.Scenes.LoadScene(MenuSceneBuilder.SceneName);
        }
        Host.Step();
    }

    public Device Device => device.Device;
    public HeadlessHost Host => device.Host;

    /// <summary>Starts a match from the menu's play-offline setup and runs the frame that loads it.</summary>
    public GameGUIController StartMatch(int seats, MyGameMode mode, int? firstSeat = null, bool localSeatIsBot = false)
    {
        GameGUIController? gui = null;
        // Applies the test's choices at the moment the match scene has loaded. The first seat is
        // set here and not before startGame, because starting a match picks a first seat of its
        // own.
        void Loaded(string name)
        {
            if (name != GameSceneBuilder.SceneName) return;
            gui = Device.Objects.ComponentsOf<GameGUIController>().Single();
            gui.LocalSeatPlayedByBot = localSeatIsBot;
            if (firstSeat is { } f) GameManager.Instance.firstPlayerInGame = f;
        }
        Device.Scenes.SceneLoaded += Loaded;
        try
        {
            using (Device.Enter())
            {
                Device.Objects.ComponentsOf<InitMenuScript>().Single().playOffline();
                var setup = Device.Objects.ComponentsOf<GameConfigrationController>().Single();
                // Single throws if no table has this number of seats, so a wrong count fails here
                // and not later in the match.
                setup.tables.Single(t => t.tableNumber == seats).GetComponent<Toggle>()!.IsOn = true;
                setup.ChangeGameMode(true, mode);
                setup.startGame();
            }
            // startGame only requests the scene; this step loads it and calls Loaded.
            Host.Step();
        }
        finally
        {
            // Removed even after a failure, so that a second match on this device does not run the
            // old handler with the old choices.
            Device.Scenes.SceneLoaded -= Loaded;
        }
        return gui ?? throw new InvalidOperationException("the match scene did not load");
    }

    /// <summary>The offline room's referee of the running match.</summary>
    public MatchReferee Referee
    {
        get
        {
            using var _ = Device.Enter();
            return ((Dicemarch.Game.platform.OfflineRoom)Dicemarch.Game.platform.ActiveRoom.Instance.Client!).Referee
                ?? throw new InvalidOperationException("the offline room referees no match");
        }
    }

    /// <summary>Sets up a position on the device's board and on the referee's alike, as if the match had come to it.</summary>
    public void SetPosition(GameGUIController gui, Action<BoardState> setUp)
    {
        var referee = Referee;
        using var _ = Device.Enter();
        setUp(gui.BoardRules!.Board);
        setUp(referee.Board);
    }

    /// <summary>
    /// Also finds inactive objects, since tests check that windows, seats and pawns are hidden. A
    /// missing name throws instead of giving null.
    /// </summary>
    public SceneObject Find(string name)
    {
        using var _ = Device.Enter();
        return Device.Objects.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");
    }

    public void Click(string name)
    {
        using var _ = Device.Enter();
        Find(name).GetComponent<Button>()!.Click();
    }

    public MyPlayerData Profile
    {
        get
        {
            using var _ = Device.Enter();
            return GameManager.Instance.myPlayerData;
        }
    }

    public void Dispose() => device.Dispose();
}
