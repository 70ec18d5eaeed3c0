namespace Dicemarch.Game.platform.ads;

/// <summary>
/// One rewarded advert's view as told to the server: its start when it appears, its end once both
/// the advert closed and the start was answered (an advert can close before the answer arrives).
/// </summary>
public sealed class AdvertViewReport(IAdvertViewReporter reporter)
{
    private string? viewId;
    private bool startAnswered;
    private bool? ranToEnd;
    private Action<string?>? done;

    public void Start() => reporter.Started(id =>
    {
        viewId = id;
        startAnswered = true;
        Finish();
    });

    /// <summary>The advert closed; <paramref name="counted"/> gets the view id the server counted, or null.</summary>
    public void End(bool completed, Action<string?> counted)
    {
        ranToEnd = completed;
        done = counted;
        Finish();
    }

    private void Finish()
    {
        if (!startAnswered || ranToEnd is null || done is not { } answer) return;
        done = null;
        if (ranToEnd != true || viewId is not { } id)
        {
            answer(null);
            return;
        }
        reporter.Completed(id, accepted => answer(accepted ? id : null));
    }
}
