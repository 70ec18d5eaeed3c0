using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Playing against bots without signing in, for when the game server cannot be reached: the menu opens
/// on the offline setup with the profile kept on this device (the name and avatar of the last sign-in).
/// </summary>
public static class OfflinePlay
{
    public const string ButtonText = "Play offline";

    private sealed class Request
    {
        public bool OpenSetup;
    }

    public static void Start(Device device)
    {
        var store = new SettingsProfileStore(device.Settings, device.Log);
        ProfileBackend.Instance.Store = store;
        var gm = GameManager.Instance;
        var stored = SettingsProfileStore.ToPlayerData(store.LoadOrCreate());
        gm.myPlayerData = new MyPlayerData(stored.data, true, ArtLibrary.Current.Avatars);
        gm.offlineMode = true;
        if (gm.connectionLost is ConnectionLostController { IsDestroyed: false } lost) lost.Hide();
        DeviceLocal<Request>.Get(() => new Request()).OpenSetup = true;
        device.Scenes.LoadScene(MenuSceneBuilder.SceneName);
    }

    /// <summary>True once after <see cref="Start"/>: the menu then opens on the offline setup.</summary>
    public static bool TakeSetupRequest()
    {
        var request = DeviceLocal<Request>.Get(() => new Request());
        bool open = request.OpenSetup;
        request.OpenSetup = false;
        return open;
    }

    /// <summary>Keeps the signed-in player's name and avatar on this device, for playing offline later.</summary>
    public static void Remember(Device device, MyPlayerData profile)
    {
        var values = new Dictionary<string, string>();
        if (profile.GetValue(MyPlayerData.PlayerName) is { } name) values[MyPlayerData.PlayerName] = name;
        if (profile.GetValue(MyPlayerData.AvatarIndexKey) is { } avatar && avatar != MyPlayerData.SocialAvatar) values[MyPlayerData.AvatarIndexKey] = avatar;
        if (values.Count == 0) return;
        var store = new SettingsProfileStore(device.Settings, device.Log);
        store.LoadOrCreate();
        store.Write(values);
    }
}
