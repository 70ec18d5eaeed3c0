namespace Dicemarch.Game.online;

/// <summary>Writing the local player's profile: the local copy at once, the store behind it.</summary>
public static class ProfileWrites
{
    /// <summary>
    /// Replaces the values of keys the local copy already holds (new keys are not added locally), then
    /// writes all the given values to the device's profile store. Not awaited by callers.
    /// </summary>
    public static void UpdateUserData(this MyPlayerData profile, IReadOnlyDictionary<string, string> values)
    {
        if (profile.data is { } data)
            foreach (var (key, value) in values)
                if (data.TryGetValue(key, out var record)) record.Value = value;
        ProfileBackend.Instance.Store?.Write(values);
    }
}
