using Dicemarch.Bench.Art;
using Dicemarch.Bench.Attacks;
using Dicemarch.Bench.Backend;
using Dicemarch.Bench.Cluster;
using Dicemarch.Bench.Durability;
using Dicemarch.Bench.Frames;
using Dicemarch.Bench.Load;
using Dicemarch.Bench.Lobby;
using Dicemarch.Bench.Matches;
using Dicemarch.Bench.Presence;
using Dicemarch.Bench.Referee;
using Dicemarch.Bench.Relay;
using Dicemarch.Bench.Rules;

// One verb per benchmark, each in its own folder; each prints its figures and ends with one JSON line.
return args.FirstOrDefault() switch
{
    "art" => ArtStartup.Run(args[1..]),
    "backend" => await BackendLoad.RunAsync(args[1..]),
    "store" => await StoreLoad.RunAsync(args[1..]),
    "ledger" => await LedgerLoad.RunAsync(args[1..]),
    "coins" => await CoinsLoad.RunAsync(args[1..]),
    "frames" => FrameBenchmark.Run(args[1..]),
    "window" => WindowBenchmark.Run(args[1..]),
    "empty-window-start" => EmptyWindow.FirstFrame(),
    "start" => GameStart.Run(args[1..]),
    "load" => await LoadVerb.RunAsync(args[1..]),
    "lobby" => await LobbyVerb.RunAsync(args[1..]),
    LoadVerb.ServeVerb => await LoadVerb.ServeAsync(args[1..]),
    LoadVerb.FanoutServeVerb => await FanoutServer.RunAsync(args[1..]),
    "matches" => MatchRun.Run(args[1..]),
    "killloop" => await KillLoopVerb.RunAsync(args[1..]),
    "attacks" => await AttacksVerb.RunAsync(args[1..]),
    "rules" => RulesRun.Run(args[1..]),
    "referee" => RefereeRun.Run(args[1..]),
    "relay" => await TurnRelay.RunAsync(args[1..]),
    "cluster-relay" => await ClusterRelay.RunAsync(args[1..]),
    "roll" => await RollVerb.RunAsync(args[1..]),
    "refereed-load" => await RefereedLoad.RunAsync(args[1..]),
    "rejoin" => await RejoinVerb.RunAsync(args[1..]),
    "presence" => await PresenceVerb.RunAsync(args[1..]),
    "checkpoint" => await CheckpointRun.RunAsync(args[1..]),
    "scaleout" => await ScaleoutVerb.RunAsync(args[1..]),
    "failover" => await FailoverVerb.RunAsync(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Dicemarch.Bench <verb> [options]");
    Console.Error.WriteLine("  art [--rounds N]");
    Console.Error.WriteLine("  " + MatchOptions.Usage);
    Console.Error.WriteLine("  " + RulesRun.Usage + "   the same matches on the rules alone, one thread");
    Console.Error.WriteLine("  " + RefereeRun.Usage + "   refereed matches, one thread: cost per event");
    Console.Error.WriteLine("  backend|store|ledger [--clients N] [--seconds S] [--db postgres --db-connection STRING]");
    Console.Error.WriteLine("  frames [--widgets N]     headless frame cost of a scene of N widgets (default 500)");
    Console.Error.WriteLine("  window [--seconds S] [--menu-seconds S] [--empty-seconds S] [--alloc-types]");
    Console.Error.WriteLine("                           whole frames of the menu and a 4-seat match beside an empty window");
    Console.Error.WriteLine("                           (needs a display; under Xvfb set LP_NUM_THREADS=0)");
    Console.Error.WriteLine("  empty-window-start       process start to the first frame of a bare window (the start-up baseline)");
    Console.Error.WriteLine("  " + GameStart.Usage);
    Console.Error.WriteLine("  " + LoadOptions.Usage);
    Console.Error.WriteLine("  " + LobbyOptions.Usage);
    Console.Error.WriteLine("  " + AttackOptions.Usage);
    Console.Error.WriteLine("  " + TurnRelay.Usage);
    Console.Error.WriteLine("  " + ClusterRelay.Usage);
    Console.Error.WriteLine("  " + RollVerb.Usage);
    Console.Error.WriteLine("  " + RefereedLoad.Usage);
    Console.Error.WriteLine("  " + RejoinVerb.Usage);
    Console.Error.WriteLine("  " + PresenceVerb.Usage);
    Console.Error.WriteLine("  " + CheckpointRun.Usage + "   a room's checkpoint per hand-over: size and save time");
    Console.Error.WriteLine("  " + ScaleoutVerb.Usage);
    Console.Error.WriteLine("  " + FailoverVerb.Usage);
    Console.Error.WriteLine("  " + KillLoopOptions.Usage);
    return 2;
}
