using Dicemarch.Bench.Art;
using Dicemarch.Bench.Backend;
using Dicemarch.Bench.Matches;

// One verb per benchmark; each prints its figures and ends with one JSON line.
return args.FirstOrDefault() switch
{
    "art" => ArtStartup.Run(args[1..]),
    "backend" => await BackendLoad.RunAsync(args[1..]),
    "store" => await StoreLoad.RunAsync(args[1..]),
    "matches" => MatchRun.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Dicemarch.Bench <verb> [options]");
    Console.Error.WriteLine("  art [--rounds N]");
    Console.Error.WriteLine("  " + MatchOptions.Usage);
    Console.Error.WriteLine("  backend|store [--clients N] [--seconds S] [--db postgres --db-connection STRING]");
    return 2;
}
