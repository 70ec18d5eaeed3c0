using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Online;

/// <summary>
/// A headless device with the online-services manager at the master server and in the lobby, whose
/// room requests go to <see cref="Rooms"/> and whose matchmaking screen is <see cref="Screen"/>.
/// </summary>
internal sealed class SearchFixture : IDisposable
{
    private readonly TestDevice device = new();

    public SearchFixture(MyGameType type)
    {
        using (Device.Enter())
        {
            var gm = GameManager.Instance;
            gm.type = type;
            gm.requiredPlayers = 2;
            gm.payoutCoins = 500;
            gm.controlAvatars = Screen;
            Manager = Device.CreateObject(PlayFabManager.ObjectName).AddComponent<PlayFabManager>();
            Manager.RoomRequests = Rooms;
            Manager.isInMaster = true;
            Manager.isInLobby = true;
            Device.CreateObject("RoomAnswers").AddComponent(new AnswerPump(Rooms));
        }
        Rooms.Clock = () => Device.Clock.Now;
    }

    public Device Device => device.Device;
    public HeadlessHost Host => device.Host;
    public PlayFabManager Manager { get; }
    public ScriptedRoomRequests Rooms { get; } = new();
    public RecordingScreen Screen { get; } = new();

    public void Do(Action action)
    {
        using (Device.Enter()) action();
    }

    public void Dispose() => device.Dispose();
}
