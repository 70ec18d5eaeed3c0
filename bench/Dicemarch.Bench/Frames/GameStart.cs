using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dicemarch.Engine.Raylib;

namespace Dicemarch.Bench.Frames;

/// <summary>
/// Start-up of the built game, as a player meets it, beside a bare window started the same way: a
/// first start (a new guest, art drawn) then returning starts on the same data folder, each its own
/// process. The game logs when its first frame was drawn and when the menu was shown; medians are
/// reported with the machine's load.
/// </summary>
public static partial class GameStart
{
    public const string Usage = "start [--runs N] [--game PATH]   process start to first frame and a returning guest to the menu (built game, Release)";

    private const string NewGuestScript = "wait-for GuestButton 30\ntap GuestButton\nwait-for PlayOfflineTile 30\nquit\n";
    private const string ReturningScript = "wait-for PlayOfflineTile 30\nquit\n";

    public static int Run(string[] args)
    {
        int runs = Options.Int(args, "--runs", 5);
        string game = Option(args, "--game") ?? DefaultGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"start: no built game at {game} (dotnet build src/Dicemarch -c Release, or --game PATH)");
            return 2;
        }
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench-start", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
        try
        {
            string data = Path.Combine(folder, "data");
            var first = Start(game, data, Write(folder, "new.txt", NewGuestScript));
            var returning = new List<(double FirstFrameMs, double MenuSeconds)>();
            var empty = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                returning.Add(Start(game, data, Write(folder, "returning.txt", ReturningScript)));
                empty.Add(EmptyFirstFrame());
            }
            double firstFrame = Median(returning.Select(r => r.FirstFrameMs)), menu = Median(returning.Select(r => r.MenuSeconds));
            double emptyFrame = Median(empty);
            Console.WriteLine($"load average (1, 5, 15 min): {load}");
            Console.WriteLine($"first start (new guest, art drawn): first frame {first.FirstFrameMs:F0} ms, menu {first.MenuSeconds:F2} s");
            Console.WriteLine($"returning guest, median of {runs}: first frame {firstFrame:F0} ms, menu {menu:F2} s  ({string.Join(", ", returning.Select(r => $"{r.FirstFrameMs:F0}/{r.MenuSeconds:F2}"))})");
            Console.WriteLine($"empty window, median of {runs}: first frame {emptyFrame:F0} ms  ({string.Join(", ", empty.Select(e => e.ToString("F0", CultureInfo.InvariantCulture)))})");
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                bench = "start",
                load,
                runs,
                first_start = new { first_frame_ms = first.FirstFrameMs, menu_s = first.MenuSeconds },
                returning = new { first_frame_ms = firstFrame, menu_s = menu },
                empty_window = new { first_frame_ms = emptyFrame },
            }));
            return 0;
        }
        catch (StartFailed e)
        {
            Console.Error.WriteLine($"start: {e.Message}");
            return 1;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static (double FirstFrameMs, double MenuSeconds) Start(string game, string data, string script)
    {
        string output = RunToEnd(game, ["--data", data, "--script", script]);
        var frame = FirstFrame().Match(output);
        var menu = MenuShown().Match(output);
        if (!frame.Success || !menu.Success) throw new StartFailed($"the game did not report its first frame and menu:\n{output}");
        return (double.Parse(frame.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(menu.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    // The bare window's first frame, in a process of its own as the game's is.
    private static double EmptyFirstFrame()
    {
        string bench = Environment.ProcessPath ?? "dotnet";
        string[] args = Path.GetFileNameWithoutExtension(bench) == "dotnet" ? [typeof(GameStart).Assembly.Location, "empty-window-start"] : ["empty-window-start"];
        var match = FirstFrame().Match(RunToEnd(bench, args));
        if (!match.Success) throw new StartFailed("the empty window did not report its first frame");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static string RunToEnd(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new StartFailed($"{file} could not be started");
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new StartFailed($"{file} did not end within 120 s");
        }
        return stdout + stderr.GetAwaiter().GetResult();
    }

    private static string Write(string folder, string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // The game built beside this bench in the same repository.
    private static string DefaultGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dicemarch.slnx")))
                return Path.Combine(dir.FullName, "src", "Dicemarch", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Dicemarch.exe" : "Dicemarch");
        return "Dicemarch";
    }

    [GeneratedRegex(@"first frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"the menu was shown ([\d.]+) s")]
    private static partial Regex MenuShown();

    private sealed class StartFailed(string message) : Exception(message);
}
