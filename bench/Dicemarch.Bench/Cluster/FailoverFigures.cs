namespace Dicemarch.Bench.Cluster;

/// <summary>What the failover run counted.</summary>
public sealed record FailoverFigures(
    int MatchesBefore,
    int Affected,
    int Resumed,
    int ResumedTouched,
    int Lost,
    int Duplicated,
    int FinishedAfter,
    int Reconnects,
    int FailedRejoins,
    double KillToLastResumedMs,
    long AcknowledgedWrites,
    long LostWrites,
    long TornWrites,
    IReadOnlyList<string> Problems)
{
    public string Describe() =>
        $"failover: {MatchesBefore} matches running at the kill, {Affected} of them touched by it (a connection closed); {Resumed} resumed ({ResumedTouched} of the touched), {Lost} lost, {Duplicated} duplicated; " +
        $"{FinishedAfter} finished afterwards; {Reconnects} reconnections, {FailedRejoins} rejoins refused; kill to the last resumed {KillToLastResumedMs:0} ms; " +
        $"{AcknowledgedWrites} acknowledged profile writes checked, {LostWrites} lost, {TornWrites} torn" +
        string.Concat(Problems.Take(10).Select(p => Environment.NewLine + "  " + p));
}
