/*
 * Boots a headless device into the menu scene so that tests can work the friends menu and the
 * invitation listener. The constructor prepares GameManager before it loads the scene, and steps
 * the host twice before it looks up the two components. Do changes state and lets time pass, while
 * Read and Find only look, inside a device scope.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Social;

/// <summary>A headless device showing the real menu scene, signed in to nothing, with the coins the test gives.</summary>
public sealed class SocialMenuFixture : IDisposable
{
    private readonly TestDevice device = new();

    public SocialMenuFixture(int coins = 10000)
    {
        using (Device.Enter())
        {
            GameScenes.Register(Device);
            var gm = GameManager.Instance;
            // Coins are the only profile entry, written as text through Invariant as the profile
            // holds strings.
            gm.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord> { [MyPlayerData.CoinsKey] = new(MyPlayerData.Invariant(coins)) });
            gm.nameMy = "Me";
            Device.Scenes.LoadScene(MenuSceneBuilder.SceneName);
        }
        Host.Step();
        Host.Step();
        using (Device.Enter())
        {
            Friends = Device.Objects.ComponentsOf<FacebookFriendsMenu>().Single();
            Invitations = Device.Objects.ComponentsOf<PhotonChatListener>().Single();
        }
    }

    public Device Device => device.Device;
    public HeadlessHost Host => device.Host;
    public FacebookFriendsMenu Friends { get; }
    public PhotonChatListener Invitations { get; }

    public SceneObject Find(string name)
    {
        using var _ = Device.Enter();
        return Device.Objects.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");
    }

    /// <summary>Runs <paramref name="action"/> on the device, then half a second of frames (windows finish opening or closing).</summary>
    public void Do(Action action)
    {
        using (Device.Enter()) action();
        Host.Run(0.5);
    }

    /// <summary>
    /// Evaluates the function inside the device scope and steps no frame, so reading does not
    /// advance the menu.
    /// </summary>
    public T Read<T>(Func<T> read)
    {
        using var _ = Device.Enter();
        return read();
    }

    public void Dispose() => device.Dispose();
}
