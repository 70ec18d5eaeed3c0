using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.notifications;

namespace Dicemarch.Game.Tests.Economy;

public sealed class SettingsTests : IDisposable
{
    private readonly EconomyWorld world = new();

    public void Dispose() => world.Dispose();

    private SettingsWindowController Window(out Dictionary<string, Toggle> toggles)
    {
        var root = world.Device.CreateObject("Settings");
        var controller = root.AddComponent<SettingsWindowController>();
        // One toggle is made for each switch key, so a test can reach a toggle by the key it is
        // stored under.
        var made = GameSettings.SwitchKeys.ToDictionary(k => k, k =>
        {
            var toggle = root.CreateChild(k).AddComponent<Toggle>();
            // Sets the starting state without raising the change event, so the setup itself cannot
            // count as a player's change.
            toggle.SetWithoutNotify(true);
            return toggle;
        });
        controller.Sounds = made[StaticStrings.SoundsKey];
        controller.Vibrations = made[StaticStrings.VibrationsKey];
        controller.Notifications = made[StaticStrings.NotificationsKey];
        controller.FriendsRequests = made[StaticStrings.FriendsRequestesKey];
        controller.PrivateRoomRequests = made[StaticStrings.PrivateRoomKey];
        toggles = made;
        // Lets the controller start and read the stored values; before this step the toggles show
        // only the starting state set above.
        world.Step();
        return controller;
    }

    [Fact]
    public void A_fresh_device_has_every_switch_on_and_stores_nothing_until_one_is_changed()
    {
        Window(out var toggles);
        Assert.All(toggles.Values, t => Assert.True(t.IsOn));
        // Opening the window must not write the defaults back, so the keys stay missing until a
        // player flips a switch.
        Assert.All(GameSettings.SwitchKeys, k => Assert.False(world.Device.Settings.HasKey(k)));
        Assert.True(GameSettings.SoundsOn(world.Device.Settings) && GameSettings.VibrationsOn(world.Device.Settings)
            && GameSettings.NotificationsOn(world.Device.Settings) && GameSettings.FriendRequestsOn(world.Device.Settings)
            && GameSettings.PrivateRoomInvitationsOn(world.Device.Settings));
    }

    [Theory]
    [InlineData("EnableSounds")]
    [InlineData("EnableVibrations")]
    [InlineData("EnableNotifications")]
    [InlineData("EnableFriendsRequestes")]
    [InlineData("EnablePrivateRoomRequestes")]
    public void Each_switch_is_stored_inverted(string key)
    {
        Window(out var toggles);
        toggles[key].IsOn = false;
        // The fallback of -1 tells a missing key apart from a stored 0 or 1, so the test proves
        // that a value was written.
        Assert.Equal(1, world.Device.Settings.GetInt(key, -1));
        Assert.False(GameSettings.IsOn(world.Device.Settings, key));
        toggles[key].IsOn = true;
        Assert.Equal(0, world.Device.Settings.GetInt(key, -1));
    }

    /// <summary>
    /// The 7 shows that any non-zero value read here counts as off, not just 1. The last assertion
    /// checks that opening the window does not rewrite it as 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_switch_stored_off_opens_off(int stored)
    {
        world.Device.Settings.SetInt(StaticStrings.FriendsRequestesKey, stored);
        Window(out var toggles);
        Assert.False(toggles[StaticStrings.FriendsRequestesKey].IsOn);
        Assert.True(toggles[StaticStrings.PrivateRoomKey].IsOn);
        Assert.Equal(stored, world.Device.Settings.GetInt(StaticStrings.FriendsRequestesKey));
    }

    [Fact]
    public void Sound_off_mutes_at_once_and_the_next_start_stays_muted()
    {
        Window(out var toggles);
        toggles[StaticStrings.SoundsKey].IsOn = false;
        Assert.Equal(0f, world.Device.Audio.MasterVolume);
        // Puts the volume back to full as a new start would find it, so that the mute seen next
        // can come only from the stored switch.
        world.Device.Audio.MasterVolume = 1f;
        GameSettings.ApplySoundVolume(world.Device);
        Assert.Equal(0f, world.Device.Audio.MasterVolume);
        toggles[StaticStrings.SoundsKey].IsOn = true;
        Assert.Equal(1f, world.Device.Audio.MasterVolume);
    }

    [Fact]
    public void Notifications_off_cancels_the_wheel_reminder_and_on_again_schedules_nothing()
    {
        var bridge = new DesktopNotificationBridgeHost(world).Bridge;
        world.Server.NextFreeSpin = new DateTimeOffset(EconomyWorld.Origin.AddHours(4), TimeSpan.Zero);
        world.ReadServer();
        WheelWindow.Build(world, free: true);
        world.Step();
        Assert.Equal([1], bridge.PendingIds);

        Window(out var toggles);
        toggles[StaticStrings.NotificationsKey].IsOn = false;
        Assert.Empty(bridge.PendingIds);
        toggles[StaticStrings.NotificationsKey].IsOn = true;
        world.Run(1);
        Assert.Empty(bridge.PendingIds);
    }
}
