using System.Runtime.InteropServices;

namespace Dicemarch.Server.Hosting;

/// <summary>How many files and sockets this process may hold open at once, and how many it holds.</summary>
public static partial class DescriptorLimit
{
    /// <summary>Assumed where the limit cannot be read; low enough to be safe on any desktop system.</summary>
    public const int AssumedLimit = 8192;

    /// <summary>Assumed open at start where they cannot be counted.</summary>
    public const int AssumedOpen = 256;

    private const int RlimitNoFile = 7;

    /// <summary>The soft RLIMIT_NOFILE on Linux (the runtime has raised it to the hard limit already).</summary>
    public static int Current()
    {
        if (!OperatingSystem.IsLinux()) return AssumedLimit;
        try
        {
            if (getrlimit(RlimitNoFile, out var limit) != 0) return AssumedLimit;
            return limit.Current > int.MaxValue ? int.MaxValue : (int)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return AssumedLimit;
        }
    }

    /// <summary>Descriptors open now: the runtime's own, the loaded libraries, the logs.</summary>
    public static int Open()
    {
        if (!OperatingSystem.IsLinux()) return AssumedOpen;
        try
        {
            return Directory.GetFiles("/proc/self/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AssumedOpen;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);
}
