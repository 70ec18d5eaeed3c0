using Dicemarch.Engine;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.online;

/// <summary>
/// Every switch the device stores, read and written in one place. A switch is stored inverted: 0 (or
/// nothing) is on, anything else is off, so a fresh device has everything on.
/// </summary>
public static class GameSettings
{
    /// <summary>The fortune wheel's own copy of its last free spin, in ticks of local time.</summary>
    public const string LastFreeTurnTimeKey = "LastFreeTurnTimeTicks";

    /// <summary>The five switch keys, in the order the settings window reads them.</summary>
    public static IReadOnlyList<string> SwitchKeys =>
    [
        StaticStrings.SoundsKey, StaticStrings.NotificationsKey, StaticStrings.VibrationsKey,
        StaticStrings.FriendsRequestesKey, StaticStrings.PrivateRoomKey,
    ];

    /// <summary>1 draws a symbol per seat colour on pawns, bases and home columns; off (0) by default.</summary>
    public const string PawnMarksKey = "PawnMarks";

    /// <summary>The size of windows and dialogs in percent: one of <see cref="InterfaceSizes"/>.</summary>
    public const string InterfaceSizeKey = "InterfaceSize";

    // One array: the size is read every frame, and a collection expression here made a new list each time.
    private static readonly int[] Sizes = [100, 125, 150];

    public static IReadOnlyList<int> InterfaceSizes => Sizes;

    public static bool PawnMarksOn(SettingsStore settings) => settings.GetInt(PawnMarksKey, 0) == 1;

    public static void SetPawnMarks(SettingsStore settings, bool on) => settings.SetInt(PawnMarksKey, on ? 1 : 0);

    /// <summary>The stored interface size, or 100 when what is stored is not one of the sizes offered.</summary>
    public static int InterfaceSize(SettingsStore settings)
    {
        int size = settings.GetInt(InterfaceSizeKey, 100);
        return Array.IndexOf(Sizes, size) >= 0 ? size : 100;
    }

    public static void SetInterfaceSize(SettingsStore settings, int percent) =>
        settings.SetInt(InterfaceSizeKey, Array.IndexOf(Sizes, percent) >= 0 ? percent : 100);

    public static bool IsOn(SettingsStore settings, string key) => settings.GetInt(key, 0) == 0;

    public static void Set(SettingsStore settings, string key, bool on) => settings.SetInt(key, on ? 0 : 1);

    public static bool SoundsOn(SettingsStore settings) => IsOn(settings, StaticStrings.SoundsKey);

    public static bool VibrationsOn(SettingsStore settings) => IsOn(settings, StaticStrings.VibrationsKey);

    public static bool NotificationsOn(SettingsStore settings) => IsOn(settings, StaticStrings.NotificationsKey);

    /// <summary>False when in-match friend requests are to be ignored.</summary>
    public static bool FriendRequestsOn(SettingsStore settings) => IsOn(settings, StaticStrings.FriendsRequestesKey);

    /// <summary>False when private-room invitations are to be ignored.</summary>
    public static bool PrivateRoomInvitationsOn(SettingsStore settings) => IsOn(settings, StaticStrings.PrivateRoomKey);

    /// <summary>Sets the device's volume from the sound switch: full when on, silent when off.</summary>
    public static void ApplySoundVolume(Device device) => device.Audio.MasterVolume = SoundsOn(device.Settings) ? 1f : 0f;
}
