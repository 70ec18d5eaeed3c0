using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.notifications;

namespace Dicemarch.Game.menu;

/// <summary>
/// The settings window's five switches. Each is stored on the device, inverted (on stores 0), and
/// takes effect at once: the sound is muted, the wheel's reminder is cancelled, and the die, friend
/// requests and invitations read their switch when they need it.
/// </summary>
public sealed class SettingsWindowController : Component
{
    public Toggle? Sounds;
    public Toggle? Vibrations;
    public Toggle? Notifications;
    public Toggle? FriendsRequests;
    public Toggle? PrivateRoomRequests;
    /// <summary>The pawn marks for colour-blind play: off by default and not inverted.</summary>
    public Toggle? PawnMarks;
    /// <summary>The interface size choices and their percentages.</summary>
    public (Toggle Toggle, int Percent)[] InterfaceSizes = [];

    protected override void Start()
    {
        var settings = Device.Settings;
        foreach (var (toggle, key) in Switches())
            if (toggle is not null && !GameSettings.IsOn(settings, key)) toggle.SetWithoutNotify(false);
        foreach (var (toggle, key) in Switches())
            if (toggle is not null) toggle.ValueChanged += on => Changed(key, on);

        if (PawnMarks is not null)
        {
            PawnMarks.SetWithoutNotify(GameSettings.PawnMarksOn(settings));
            PawnMarks.ValueChanged += on => GameSettings.SetPawnMarks(Device.Settings, on);
        }
        int size = GameSettings.InterfaceSize(settings);
        foreach (var (toggle, percent) in InterfaceSizes)
        {
            toggle.SetWithoutNotify(percent == size);
            toggle.ValueChanged += on =>
            {
                if (on) GameSettings.SetInterfaceSize(Device.Settings, percent);
            };
        }
    }

    private void Changed(string key, bool on)
    {
        GameSettings.Set(Device.Settings, key, on);
        if (key == StaticStrings.SoundsKey) GameSettings.ApplySoundVolume(Device);
        else if (key == StaticStrings.NotificationsKey && !on) WheelReminder.Cancel();
    }

    // In the order the window reads them: sound, notifications, vibration, friend requests, invitations.
    private IEnumerable<(Toggle? Toggle, string Key)> Switches()
    {
        yield return (Sounds, StaticStrings.SoundsKey);
        yield return (Notifications, StaticStrings.NotificationsKey);
        yield return (Vibrations, StaticStrings.VibrationsKey);
        yield return (FriendsRequests, StaticStrings.FriendsRequestesKey);
        yield return (PrivateRoomRequests, StaticStrings.PrivateRoomKey);
    }
}
