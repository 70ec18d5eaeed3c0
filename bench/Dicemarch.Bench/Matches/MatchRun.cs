using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;

namespace Dicemarch.Bench.Matches;

/// <summary>
/// Whole matches with every seat a bot (the local one too), played through the match scene on one
/// headless device with the virtual clock jumping to the next timer, checking the board each time the rules resolve a move.
/// </summary>
public static class MatchRun
{
    /// <summary>
    /// Six hours, 21,600 virtual seconds: a match still open by then is reported as not ending,
    /// which keeps the loop in PlayOne from running for good.
    /// </summary>
    private const double MaxVirtualSecondsPerMatch = 6 * 3600;

    /// <summary>
    /// Answers the process exit code: 2 for bad options, 1 when a match did not load or end or when
    /// any board check failed, 0 otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = MatchOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"matches: {error}");
            Console.Error.WriteLine("usage: Dicemarch.Bench " + MatchOptions.Usage);
            return 2;
        }
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench-matches", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new DeviceOptions("bench", folder, options.Seed, LogToConsole: false));
        var device = host.Device;
        using (device.Enter())
        {
            // The scenes are registered and the player data is in place before the menu is loaded,
            // because PlayOne compares that player's coins with the bid.
            GameScenes.Register(device);
            var store = new SettingsProfileStore(device.Settings, device.Log);
            ProfileBackend.Instance.Store = store;
            GameManager.Instance.myPlayerData = SettingsProfileStore.ToPlayerData(store.LoadOrCreate());
            device.Scenes.LoadScene(MenuSceneBuilder.SceneName);
        }
        host.Step();

        var figures = new MatchFigures(options.Seats);
        // The wall clock covers whole PlayOne calls, with scene loading and board checks included,
        // but not the start-up above.
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < options.Count; i++)
            if (!PlayOne(host, options, figures)) return 1;
        clock.Stop();
        Report(options, figures, clock.Elapsed.TotalSeconds);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return figures.Violations.Count == 0 ? 0 : 1;
    }

    private static bool PlayOne(HeadlessHost host, MatchOptions options, MatchFigures figures)
    {
        var device = host.Device;
        GameGUIController? gui = null;
        void Loaded(string name)
        {
            if (name != GameSceneBuilder.SceneName) return;
            gui = device.Objects.ComponentsOf<GameGUIController>().Single();
            gui.LocalSeatPlayedByBot = true;
        }
        device.Scenes.SceneLoaded += Loaded;
        using (device.Enter())
        {
            device.Objects.ComponentsOf<InitMenuScript>().Single().playOffline();
            var setup = device.Objects.ComponentsOf<GameConfigrationController>().Single();
            if (OfflineCoins.Balance(device) < setup.CurrentBid)
                new SettingsProfileStore(device.Settings, device.Log).Write(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "1000000000" });
            setup.tables.Single(t => t.tableNumber == options.Seats).GetComponent<Toggle>()!.IsOn = true;
            setup.ChangeGameMode(true, options.Mode);
            setup.startGame();
        }
        host.Step();
        device.Scenes.SceneLoaded -= Loaded;
        if (gui is null)
        {
            Console.Error.WriteLine("matches: the match scene did not load");
            return false;
        }

        LudoGameController rules;
        int rolls = 0;
        using (device.Enter())
        {
            rules = gui.BoardRules!;
            foreach (var die in device.Objects.ComponentsOf<GameDiceController>()) die.ValueShown += _ => rolls++;
            // Counted and checked as the rules resolve each move: a move may start and land inside one timer jump.
            rules.MoveResolved += arrival =>
            {
                figures.Moves++;
                figures.Captures += arrival.Captured.Count;
                if (BoardInvariant.Check(rules.Board, gui.playerObjects) is { } violation) figures.Violations.Add($"match {figures.Matches + 1}: {violation}");
            };
        }
        double start = device.Clock.Now;
        while (!gui.FinishWindowActive && device.Clock.Now - start < MaxVirtualSecondsPerMatch)
            host.AdvanceToNextTimer();
        if (!gui.FinishWindowActive)
        {
            Console.Error.WriteLine($"matches: match {figures.Matches + 1} did not end in {MaxVirtualSecondsPerMatch} virtual seconds");
            return false;
        }

        figures.Matches++;
        figures.Turns += gui.Flow!.TurnsStarted;
        figures.Rolls += rolls;
        figures.VirtualSeconds += device.Clock.Now - start;
        if (gui.BoardEnd == BoardEnd.Frozen) figures.FrozenEnds++;
        if (gui.BoardEnd == BoardEnd.Repeating) figures.RepeatingEnds++;
        figures.Wins[gui.Flow.GetPlayerPosition(gui.playersFinished[0].id)]++;

        using (device.Enter()) gui.LeaveGame(true);
        host.Step();
        return true;
    }

    private static void Report(MatchOptions options, MatchFigures f, double seconds)
    {
        // Averages to two decimals: 250 turns over 3 matches give 83.33. The divisor is at least
        // 1, so no matches can't divide by zero.
        double perMatch(double total) => Math.Round(total / Math.Max(1, f.Matches), 2);
        double rate = Math.Round(f.Matches / Math.Max(seconds, 1e-9), 2);
        // Shares are rounded to three decimals before both outputs, so 1 win in 3 matches is 0.333
        // in the JSON and 33.3 percent in the text.
        var wins = f.Wins.Select(w => Math.Round(w / (double)Math.Max(1, f.Matches), 3)).ToArray();
        Console.WriteLine($"{f.Matches} matches, {options.Seats} seats, {options.Mode}, seed {options.Seed}, in {seconds:F2} s: {rate.ToString(CultureInfo.InvariantCulture)} matches/s");
        Console.WriteLine($"per match: {perMatch(f.Turns)} turns, {perMatch(f.Rolls)} rolls, {perMatch(f.Moves)} moves, {perMatch(f.Captures)} captures, {perMatch(f.VirtualSeconds)} s of play");
        Console.WriteLine($"ended on a board that could not change: {f.FrozenEnds}; ended repeating (bots only): {f.RepeatingEnds}");
        Console.WriteLine($"first place by seat (turn order): {string.Join(", ", wins.Select((w, i) => $"seat {i} {w:P1}"))}");
        Console.WriteLine($"board checks after {f.Moves} moves: {(f.Violations.Count == 0 ? "all held" : $"{f.Violations.Count} failed")}");
        // Ten violations at most are listed, to keep the output short; the line above and the JSON
        // carry the full count.
        foreach (var v in f.Violations.Take(10)) Console.WriteLine("  " + v);
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            verb = "matches",
            mode = options.Mode.ToString(),
            seats = options.Seats,
            matches = f.Matches,
            seconds = Math.Round(seconds, 3),
            matchesPerSecond = rate,
            turnsPerMatch = perMatch(f.Turns),
            rollsPerMatch = perMatch(f.Rolls),
            movesPerMatch = perMatch(f.Moves),
            capturesPerMatch = perMatch(f.Captures),
            frozenBoardEnds = f.FrozenEnds,
            repeatingEnds = f.RepeatingEnds,
            winShareBySeat = wins,
            invariantViolations = f.Violations.Count,
        }));
    }
}
