using Dicemarch.Bench.Load;

// One verb per benchmark; each lives in its own folder.
return args.FirstOrDefault() switch
{
    "load" => await LoadVerb.RunAsync(args[1..]),
    LoadVerb.ServeVerb => await LoadVerb.ServeAsync(args[1..]),
    LoadVerb.FanoutServeVerb => await FanoutServer.RunAsync(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Dicemarch.Bench load --clients N --rooms-of 4 --rate R --seconds S");
    return 2;
}
