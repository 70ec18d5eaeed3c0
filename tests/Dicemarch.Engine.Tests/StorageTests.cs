/*
 * Checks what a device keeps on disk and what it keeps to itself. Settings and credentials are
 * written through one store and read back through a new one on the same folder, which stands for a
 * restart. Damaged files are put in place by hand to show that the stores carry on without them.
 * The last tests cover the separation between devices and the bounds of the random ranges.
 */
using Dicemarch.Engine;

namespace Dicemarch.Engine.Tests;

public class StorageTests
{
    [Fact]
    public void SettingsSurviveARestartOfTheStore()
    {
        string dir;
        // The first device is disposed before the second opens the same folder, so the values can
        // only come from disk.
        using (var t = new TestDevice())
        {
            dir = t.DataDirectory;
            using (t.Device.Enter())
            {
                t.Device.Settings.SetInt("EnableSound", 1);
                t.Device.Settings.SetString("LoggedType", "Guest");
                t.Device.Settings.SetString("gone", "x");
                t.Device.Settings.DeleteKey("gone");
            }
            t.Host.Step();
        }
        using var again = new TestDevice(dataDirectory: dir);
        var s = again.Device.Settings;
        Assert.Equal(1, s.GetInt("EnableSound"));
        Assert.Equal("Guest", s.GetString("LoggedType"));
        Assert.False(s.HasKey("gone"));
        Assert.Equal(7, s.GetInt("missing", 7));
        // The stored value is text, "Guest"; reading it as a number gives the default 0 and does
        // not throw.
        Assert.Equal(0, s.GetInt("LoggedType"));
    }

    /// <summary>
    /// Three ways to be unusable: not JSON at all, JSON that is not an object, and an object with a
    /// nested value.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"nested\": true}}")]
    public void ACorruptSettingsFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dicemarch-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), content);
        using var t = new TestDevice(dataDirectory: dir);
        Assert.False(t.Device.Settings.HasKey("a"));
        Assert.Contains(t.Device.Log.Problems, p => p.Contains("set aside"));
        // The bad file is kept under a new name with its content unchanged, so nothing is lost to
        // whoever looks into it.
        string aside = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void SecretsAreEncryptedAtRestAndReadBack()
    {
        using var t = new TestDevice();
        t.Device.Credentials.Set("ticket", "s3cret-ticket-value");
        // Read straight after Set with no frame in between: credentials reach the disk at once.
        string stored = File.ReadAllText(Path.Combine(t.DataDirectory, "credentials.json"));
        Assert.DoesNotContain("s3cret", stored);
        var reopened = new CredentialStore(t.DataDirectory, t.Device.Log);
        Assert.Equal("s3cret-ticket-value", reopened.Get("ticket"));
        // Outside Windows the key file may be read and written by its owner only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(t.DataDirectory, "credentials.key")));
    }

    [Fact]
    public void ADamagedKeyFileLosesTheSecretsButNothingCrashes()
    {
        using var t = new TestDevice();
        t.Device.Credentials.Set("ticket", "value");
        // Three bytes do not make a usable key, so the old secret can no longer be decrypted and
        // Get returns null.
        File.WriteAllBytes(Path.Combine(t.DataDirectory, "credentials.key"), [1, 2, 3]);
        var reopened = new CredentialStore(t.DataDirectory, t.Device.Log);
        Assert.Null(reopened.Get("ticket"));
        reopened.Set("ticket", "new");
        // A further store reads the new value, so Set left a working key on disk and not just in
        // memory.
        Assert.Equal("new", new CredentialStore(t.DataDirectory, t.Device.Log).Get("ticket"));
    }

    [Fact]
    public void TwoDevicesShareNothing()
    {
        using var a = new TestDevice("a", seed: 5);
        using var b = new TestDevice("b", seed: 5);
        using (a.Device.Enter())
        {
            a.Device.Settings.SetInt("k", 1);
            a.Device.CreateObject("OnlyOnA");
            // DeviceLocal keeps one value for each device and calls the factory when the current
            // device has none; device b therefore gets a new, empty list.
            DeviceLocal<List<string>>.Get(() => []).Add("a");
        }
        using (b.Device.Enter())
        {
            Assert.False(b.Device.Settings.HasKey("k"));
            Assert.Null(b.Device.Objects.Find("OnlyOnA"));
            Assert.Empty(DeviceLocal<List<string>>.Get(() => []));
        }
        // Same seed, same numbers: each device has its own generator.
        int fromA = a.Device.Random.Range(0, 1000);
        int fromB = b.Device.Random.Range(0, 1000);
        Assert.Equal(fromA, fromB);
    }

    [Fact]
    public void RandomRangesFollowTheEngineBounds()
    {
        using var t = new TestDevice();
        var seen = new HashSet<int>();
        // For whole numbers the upper bound is left out, so Range(1, 7) gives 1 to 6, like a die.
        // With 2000 draws a missing face is as good as impossible.
        for (int i = 0; i < 2000; i++) seen.Add(t.Device.Random.Range(1, 7));
        Assert.Equal([1, 2, 3, 4, 5, 6], seen.Order());
        for (int i = 0; i < 2000; i++) Assert.InRange(t.Device.Random.Range(2f, 3f), 2f, 3f);
    }
}
