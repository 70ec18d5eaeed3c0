namespace Dicemarch.Game.online;

/// <summary>Where the local player's profile lives: the device's settings for now, the backend later.</summary>
public interface IProfileStore
{
    /// <summary>The stored profile (key to text), or null when there is none yet.</summary>
    Dictionary<string, string>? Load();

    /// <summary>Writes the given values, keeping every other stored value.</summary>
    void Write(IReadOnlyDictionary<string, string> values);
}
