using System.Globalization;
using Dicemarch.Engine;

namespace Dicemarch;

/// <summary>The desktop executable's flags, read from the command line.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        Usage: Dicemarch [options]

          --data DIR      folder for settings, logs and the game's files
                          (default: $XDG_DATA_HOME/dicemarch or ~/.local/share/dicemarch)
          --script FILE   play an automation script and exit with its result
                          (0: done, 1: a step failed or the game quit before the
                          last step, 2: the script or an option cannot be read,
                          3: no display for the window)
          --list-objects  print the visible objects a script can aim at: when the
                          script ends (before its quit), or after 2 s without one
          --headless      run without a window, in real time (screenshots need the window)
          --seed N        seed the random numbers, for repeatable runs
          --server URL    play on that game server and start none of its own
                          (default: a server inside the game, on a free loopback port)
          --host          let other machines of the LAN play on this game's server,
                          at port 5080 (its address is printed at start)
          --demo          the local seat plays itself, as a bot would (to watch a match)
          --speed X       game time runs X times as fast (0.1 to 20), for demos and scripts
          --replay FILE   open a saved match (a replay file of the finish window)
                          and play it back; no server is started
          --help          show this text
        """;

    public string DataDirectory { get; init; } = DeviceOptions.DefaultDataDirectory();
    public string? ScriptPath { get; init; }
    public string? ReplayPath { get; init; }
    public bool Headless { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }
    public bool Demo { get; init; }
    public bool ListObjects { get; init; }
    public float Speed { get; init; } = 1f;

    /// <summary>The game server to play on; null to start the embedded one.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The embedded server listens on the LAN at <see cref="EmbeddedServer.LanPort"/>.</summary>
    public bool Host { get; init; }

    /// <summary>The options, or an error for the player (the caller prints it with the usage and exits 2).</summary>
    public static (CommandLine? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inline = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--") && equals > 2)
            {
                flag = arg[..equals];
                inline = arg[(equals + 1)..];
            }
            string? error = null;
            string? Value()
            {
                if (inline is not null) return inline.Length > 0 ? inline : Missing();
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--")) return Missing();
                return args[++i];
            }
            string? Missing()
            {
                error = $"{flag} needs a value";
                return null;
            }
            switch (flag)
            {
                case "--help" or "-h" when inline is null:
                    options = options with { Help = true };
                    break;
                case "--headless" when inline is null:
                    options = options with { Headless = true };
                    break;
                case "--host" when inline is null:
                    if (options.ServerUrl is not null) error = "--host and --server cannot be used together";
                    else if (options.ReplayPath is not null) error = "--replay plays a saved match: it takes no --server or --host";
                    else options = options with { Host = true };
                    break;
                case "--server":
                    if (Value() is { } server)
                    {
                        if (options.Host) error = "--host and --server cannot be used together";
                        else if (options.ReplayPath is not null) error = "--replay plays a saved match: it takes no --server or --host";
                        else if (!Uri.TryCreate(server, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
                            error = $"--server needs an http:// or https:// address, not \"{server}\"";
                        else options = options with { ServerUrl = address.GetLeftPart(UriPartial.Path).TrimEnd('/') };
                    }
                    break;
                case "--list-objects" when inline is null:
                    options = options with { ListObjects = true };
                    break;
                case "--demo" when inline is null:
                    options = options with { Demo = true };
                    break;
                case "--speed":
                    if (Value() is { } speed)
                    {
                        if (float.TryParse(speed, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && x is >= 0.1f and <= 20f)
                            options = options with { Speed = x };
                        else error = $"--speed needs a number from 0.1 to 20, not \"{speed}\"";
                    }
                    break;
                case "--data":
                    if (Value() is { } dir)
                    {
                        if (string.IsNullOrWhiteSpace(dir)) error = "--data needs a folder";
                        else options = options with { DataDirectory = Path.GetFullPath(dir) };
                    }
                    break;
                case "--script":
                    if (Value() is { } script) options = options with { ScriptPath = script };
                    break;
                case "--replay":
                    if (Value() is { } replay)
                    {
                        if (options.ServerUrl is not null || options.Host) error = "--replay plays a saved match: it takes no --server or --host";
                        else options = options with { ReplayPath = replay };
                    }
                    break;
                case "--seed":
                    if (Value() is { } seed)
                    {
                        if (int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) options = options with { Seed = n };
                        else error = $"--seed needs a whole number, not \"{seed}\"";
                    }
                    break;
                default:
                    error = inline is not null && flag is "--help" or "--headless" or "--host" or "--demo" or "--list-objects"
                        ? $"{flag} takes no value"
                        : $"unknown option \"{arg}\"";
                    break;
            }
            if (error is not null) return (null, error);
        }
        return (options, null);
    }
}
