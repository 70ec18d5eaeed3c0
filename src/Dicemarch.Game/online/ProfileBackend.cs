using Dicemarch.Engine;

namespace Dicemarch.Game.online;

/// <summary>The store the local player's profile writes go to, one per device.</summary>
public sealed class ProfileBackend
{
    public static ProfileBackend Instance => DeviceLocal<ProfileBackend>.Get(() => new ProfileBackend());

    public IProfileStore? Store { get; set; }
}
