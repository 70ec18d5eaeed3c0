namespace Dicemarch.Bench.Durability;

/// <summary>What the kill loop found over all its cycles.</summary>
public sealed class KillLoopFigures
{
    public int Cycles { get; set; }
    public long AcknowledgedChecked { get; set; }
    public long RefusedWrites { get; set; }
    public int LostWrites { get; set; }
    public int TornWrites { get; set; }
    public int IntegrityChecks { get; set; }
    public int IntegrityFailures { get; set; }
    public int SignInFailures { get; set; }

    /// <summary>The first few faults, described.</summary>
    public List<string> Problems { get; } = [];

    public bool Clean => LostWrites == 0 && TornWrites == 0 && IntegrityFailures == 0 && SignInFailures == 0;

    public void Note(string problem)
    {
        if (Problems.Count < 20) Problems.Add(problem);
    }
}
