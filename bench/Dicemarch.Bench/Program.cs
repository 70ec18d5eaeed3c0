using Dicemarch.Bench.Backend;

return args.FirstOrDefault() switch
{
    "backend" => await BackendLoad.RunAsync(args[1..]),
    "store" => await StoreLoad.RunAsync(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Dicemarch.Bench backend|store [--clients N] [--seconds S] [--db postgres --db-connection STRING]");
    return 2;
}
