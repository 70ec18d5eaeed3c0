using Dicemarch.Game.online;

namespace Dicemarch.Game.Tests.Match;

public class LocalProfileTests
{
    [Fact]
    public void WritesReachTheLocalCopyAtOnceAndSurviveARestart()
    {
        string folder = TestDevice.FreshFolder();
        using (var t = new TestDevice(dataDirectory: folder))
        {
            using var _ = t.Device.Enter();
            var store = new SettingsProfileStore(t.Device.Settings, t.Device.Log);
            ProfileBackend.Instance.Store = store;
            var profile = SettingsProfileStore.ToPlayerData(store.LoadOrCreate());
            Assert.Equal(5000, profile.GetCoins());
            Assert.Equal(0, profile.GetPlayedGamesCount());

            profile.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "4500", ["NotInTheCopy"] = "x" });
            Assert.Equal(4500, profile.GetCoins());
            Assert.Null(profile.GetValue("NotInTheCopy"));
            Assert.Equal("x", store.Load()!["NotInTheCopy"]);
        }
        using (var t = new TestDevice(dataDirectory: folder))
        {
            var store = new SettingsProfileStore(t.Device.Settings, t.Device.Log);
            Assert.Equal(4500, SettingsProfileStore.ToPlayerData(store.LoadOrCreate()).GetCoins());
        }
        TestDevice.RemoveFolder(folder);
    }

    [Fact]
    public void AnUnreadableProfileIsKeptAsideAndANewOneStarted()
    {
        using var t = new TestDevice();
        t.Device.Settings.SetString(SettingsProfileStore.ProfileKey, "{not json");
        var store = new SettingsProfileStore(t.Device.Settings, t.Device.Log);
        Assert.Equal("5000", store.LoadOrCreate()[MyPlayerData.CoinsKey]);
        // The raw text is kept under a second key, so starting anew does not destroy what was
        // stored.
        Assert.Equal("{not json", t.Device.Settings.GetString(SettingsProfileStore.UnreadableKey));
    }
}
