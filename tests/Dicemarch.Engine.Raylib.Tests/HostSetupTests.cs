/*
 * Checks the host's decisions about display and sound, the characters its fonts hold and the
 * conversion of pictures for upload. The display and sound probes take their lookups as delegates,
 * so the tests supply made-up variables and paths; only the operating system is real, and the
 * expected values allow for it.
 */
namespace Dicemarch.Engine.Raylib.Tests;

public class HostSetupTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void ADisplayIsFoundFromTheSessionsVariables(string? display, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        bool alwaysHasOne = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
        Assert.Equal(expected || alwaysHasOne, DisplayCheck.HasDisplay(name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Each true row offers a single hint, so each hint must suffice alone. Off Linux, every row
    /// expects true.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("unix:/run/pulse/native", null, true)]
    [InlineData(null, "/run/user/1000/pulse/native", true)]
    [InlineData(null, "/run/user/1000/pipewire-0", true)]
    [InlineData(null, "/dev/snd/controlC0", true)]
    public void SoundIsTriedOnlyWhereADeviceOrSoundServerCanBe(string? pulseServer, string? existing, bool expected)
    {
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        bool result = AudioProbe.MayHaveSound(name => env.GetValueOrDefault(name), path => path == existing);
        Assert.Equal(expected || !OperatingSystem.IsLinux(), result);
    }

    [Fact]
    public void TheFontHoldsTheGamesSymbols()
    {
        var text = FontCodepoints.Text().ToHashSet();
        foreach (char c in "Aéß×•…→←★✓€ąŁőŞ\u00A0")
            Assert.Contains((int)c, text);
        // Equal counts mean the array lists no codepoint twice.
        Assert.Equal(text.Count, FontCodepoints.Text().Length);
        Assert.Subset(text, FontCodepoints.Display().ToHashSet());
    }

    /// <summary>
    /// Each colour channel becomes channel x alpha / 255 and alpha stays: with alpha 51, 255 gives
    /// 51 and 51 gives 10.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 255, 255, 255, 255, 255)]
    [InlineData(255, 255, 255, 128, 128, 128, 128, 128)]
    [InlineData(200, 100, 0, 0, 0, 0, 0, 0)]
    [InlineData(255, 0, 51, 51, 51, 0, 10, 51)]
    public void PicturesArePremultipliedForUpload(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb, byte ea)
    {
        Assert.Equal(new byte[] { er, eg, eb, ea }, TextureCache.Premultiplied([r, g, b, a]));
    }
}
