namespace Dicemarch.Bench.Cluster;

/// <summary>What else the machine is doing: its cores and the kernel's load averages, read when a figure is taken.</summary>
public static class MachineLoad
{
    public static int Cores => Environment.ProcessorCount;

    /// <summary>The 1, 5 and 15 minute load averages, as /proc/loadavg has them.</summary>
    public static string LoadAverages
    {
        get
        {
            try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
            catch (IOException) { return "unknown"; }
        }
    }

    public static string Describe() => $"{Cores} cores, load {LoadAverages}";
}
