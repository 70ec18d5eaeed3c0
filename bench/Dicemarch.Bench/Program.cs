using Dicemarch.Bench.Art;

return args.FirstOrDefault() switch
{
    "art" => ArtStartup.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Dicemarch.Bench art [--rounds N]");
    return 2;
}
