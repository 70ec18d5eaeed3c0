using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Match;

/// <summary>A headless device on the start screen, ready to start an offline match.</summary>
public sealed class MatchSceneFixture : IDisposable
{
    private readonly TestDevice device;

    public MatchSceneFixture(int seed = 1)
    {
        device = new TestDevice(seed: seed);
        using (Device.Enter())
        {
            MatchScenes.Register(Device);
            Device.Scenes.LoadScene(OfflineStartScene.SceneName);
        }
        Host.Step();
    }

    public Device Device => device.Device;
    public HeadlessHost Host => device.Host;

    /// <summary>Starts a match from the start screen's choices and runs the frame that loads it.</summary>
    public GameGUIController StartMatch(int seats, MyGameMode mode, int? firstSeat = null, bool localSeatIsBot = false)
    {
        GameGUIController? gui = null;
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
                var screen = Device.Objects.ComponentsOf<OfflineStartScreen>().Single();
                screen.ChooseSeats(seats);
                screen.ChooseMode(mode);
                screen.StartGame();
            }
            Host.Step();
        }
        finally
        {
            Device.Scenes.SceneLoaded -= Loaded;
        }
        return gui ?? throw new InvalidOperationException("the match scene did not load");
    }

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
