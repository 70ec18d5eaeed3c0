using System.Diagnostics;
using System.Text.Json;
using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Bench.Art;

/// <summary>
/// How long a device takes to make all of its pictures and sounds at start-up, and which of them cost
/// the most when drawn one at a time on one thread.
/// </summary>
public static class ArtStartup
{
    public static int Run(string[] args)
    {
        int rounds = args.Length >= 2 && args[0] == "--rounds" && int.TryParse(args[1], out int r) && r > 0 ? r : 10;
        var times = new List<double>();
        for (int i = 0; i < rounds + 1; i++)
        {
            using var device = DeviceContext.Enter();
            var clock = Stopwatch.StartNew();
            var library = ArtLibrary.Current;
            clock.Stop();
            if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds); // the first round also pays for the JIT
            if (i == 0) Console.WriteLine($"first build (with JIT): {clock.Elapsed.TotalMilliseconds:F0} ms, {library.PictureNames.Count} pictures, {library.SoundNames.Count} sounds");
        }
        times.Sort();
        var parts = new (string Name, Action Make)[]
        {
            ("board", () => BoardArt.Draw()),
            ("pieces", () => { PawnArt.Body(); PawnArt.Gloss(); PawnArt.JointBody(); PawnArt.JointGloss(); PawnArt.HighlightRing(); PawnArt.HomeLock(); }),
            ("dice", () => { for (int v = 1; v <= 6; v++) DiceArt.Face(v); for (int f = 0; f < DiceArt.TumbleFrames; f++) DiceArt.Tumble(f); }),
            ("avatars", () => { for (int a = 0; a < AvatarArt.Count; a++) AvatarArt.Avatar(a); AvatarArt.Social(); }),
            ("background", () => UiArt.Background()),
            ("wheel", () => { WheelArt.Wheel(); WheelArt.Pointer(); WheelArt.Glow(); }),
            ("emoji", () => { for (int e = 0; e < EmojiArt.Count; e++) EmojiArt.Emoji(e); }),
            ("shop", () => { for (int t = 0; t < 3; t++) ShopArt.TabGlyph(t); for (int p = 1; p <= 5; p++) ShopArt.CoinPile(p); ShopArt.AdvertBackdrop(); SettingsArt.Knob(); }),
            ("sounds", () => { SoundBank.DiceRoll(); SoundBank.WinFanfare(); SoundBank.YourTurn(); SoundBank.Capture(); SoundBank.PawnHome(); }),
        };
        var single = new Dictionary<string, double>();
        foreach (var (name, make) in parts)
        {
            var clock = Stopwatch.StartNew();
            make();
            single[name] = Math.Round(clock.Elapsed.TotalMilliseconds, 1);
        }
        double median = times[times.Count / 2];
        Console.WriteLine($"build of all art: median {median:F0} ms, best {times[0]:F0} ms, worst {times[^1]:F0} ms over {rounds} rounds on {Environment.ProcessorCount} cores");
        foreach (var (name, ms) in single) Console.WriteLine($"  {name,-11} {ms,8:F1} ms");
        Console.WriteLine(JsonSerializer.Serialize(new { medianMs = Math.Round(median, 1), bestMs = Math.Round(times[0], 1), worstMs = Math.Round(times[^1], 1), rounds, cores = Environment.ProcessorCount, parts = single }));
        return 0;
    }
}
