/*
 * Holds settings in memory and mirrors them to a JSON file. The constructor loads the file once;
 * reads then come from the dictionary, and the setters and deletes only change it and raise a
 * dirty flag. SaveIfChanged writes when that flag is up, while Save writes regardless. Values are
 * either int or string, a rule that the setters and Load keep and that Save relies on when it
 * casts.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dicemarch.Engine;

/// <summary>
/// The device's key/value settings (integers and texts) in one JSON file in the data folder. Changes
/// are written at the end of the frame they happen in (or on <see cref="Save"/>), atomically. A file
/// that cannot be read is set aside and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private readonly string path;
    private readonly Logger log;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;

    public SettingsStore(string path, Logger log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A key stored as text yields the default here, with no conversion: after SetString("a", "5"),
    /// GetInt("a") returns 0.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>Writes the settings now.</summary>
    public void Save()
    {
        var json = new JsonObject();
        // Sorting by ordinal key makes equal settings produce the same file, whatever order they
        // were set in.
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            json[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(json, new JsonSerializerOptions { WriteIndented = true }));
            // Cleared only once the write has succeeded, so after a failure the next SaveIfChanged
            // tries again.
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not save settings to {path}: {e.Message}");
        }
    }

    internal void SaveIfChanged()
    {
        if (dirty) Save();
    }

    private void Set(string key, object value)
    {
        // Setting an equal value leaves the flag alone and so causes no write. Equality includes
        // the type: replacing the number 1 by the text "1" counts as a change.
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject
                ?? throw new JsonException("the settings file does not hold an object");
            foreach (var (key, value) in node)
            {
                // Fills the dictionary directly instead of through Set, so loading does not mark
                // the store dirty. A number that does not fit an int, such as 3.5, fails both
                // tests and rejects the whole file, as do null, true and nested values.
                if (value is JsonValue v && v.TryGetValue(out int i)) values[key] = i;
                else if (value is JsonValue s && s.TryGetValue(out string? text)) values[key] = text;
                else throw new JsonException($"setting {key} is neither a number nor a text");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Drops entries read before the failure, so a bad file gives an empty store and not a
            // partial one.
            values.Clear();
            string aside;
            // If the move fails too, the reason takes the place of the new name in the warning,
            // and construction still completes.
            try { aside = AtomicFile.SetAside(path); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + moveError.Message + ")"; }
            log.Warning($"settings file {path} could not be read ({e.Message}); set aside as {aside}, starting with empty settings");
        }
    }
}
