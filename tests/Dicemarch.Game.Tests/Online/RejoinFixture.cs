using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Online;

/// <summary>
/// A headless device signed in as "ANN" at the master server and in the lobby, whose match entries
/// go to <see cref="Entry"/>; the match, menu and sign-in scenes are empty and counted as they load.
/// </summary>
internal sealed class RejoinFixture : IDisposable
{
    private readonly TestDevice device = new();

    public RejoinFixture()
    {
        using (Device.Enter())
        {
            foreach (string scene in new[] { PlayFabManager.GameSceneName, PlayFabManager.MenuScene, PlayFabManager.LoginSplashScene })
                Device.Scenes.Register(scene, _ => Loads.Add((Device.Clock.Now, scene)));
            GameManager.Instance.controlAvatars = Screen;
            Manager = Device.CreateObject(PlayFabManager.ObjectName).AddComponent<PlayFabManager>();
            Manager.MatchEntry = Entry;
            Manager.PlayFabId = "ANN";
            Manager.authToken = "first";
            Manager.isInMaster = true;
            Manager.isInLobby = true;
            Device.CreateObject("EntryAnswers").AddComponent(new Pump(Entry.AnswerPending));
        }
        Entry.Clock = () => Device.Clock.Now;
    }

    public Device Device => device.Device;
    public HeadlessHost Host => device.Host;
    public PlayFabManager Manager { get; }
    public ScriptedMatchEntry Entry { get; } = new();
    public RecordingScreen Screen { get; } = new();
    public List<(double Time, string Scene)> Loads { get; } = [];
    public GameManager Game => Get(() => GameManager.Instance);

    /// <summary>Puts the device in the running match scene, connected, the way a match search leaves it.</summary>
    public void InRunningMatch()
    {
        Entry.IsConnected = true;
        Do(() =>
        {
            Device.Scenes.LoadScene(PlayFabManager.GameSceneName);
            Manager.OnMatchStarted(Entry.Match.Start);
        });
        Host.Run(0.1);
    }

    /// <summary>The room connection drops, as the room-service client reports it.</summary>
    public void Drop()
    {
        Entry.IsConnected = false;
        Do(() => Manager.OnRoomDisconnected("Lost the connection to the room service."));
    }

    public T Get<T>(Func<T> read)
    {
        using (Device.Enter()) return read();
    }

    public void Do(Action action)
    {
        using (Device.Enter()) action();
    }

    public void Dispose() => device.Dispose();

    // Kept across scene loads, as the network is.
    private sealed class Pump(Action each) : Component
    {
        protected override void Awake() => Owner.KeepAlive();

        protected override void Update() => each();
    }
}
