using Dicemarch.Bench.Frames;

// One verb per benchmark; each prints its figures and ends with one line of JSON.
string verb = args.Length > 0 ? args[0] : "";
string[] rest = args.Length > 0 ? args[1..] : [];
return verb switch
{
    "frames" => FrameBenchmark.Run(rest),
    "window" => WindowBenchmark.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        Usage: dotnet run -c Release --project bench/Dicemarch.Bench -- VERB [options]

          frames [--widgets N]    headless frame cost of a scene of N widgets (default 500)
          window [--seconds S]    CPU time per frame of the windowed splash at 60 FPS (needs a display;
                                  under Xvfb set LP_NUM_THREADS=0)
        """);
    return 2;
}
