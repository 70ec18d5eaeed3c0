namespace Dicemarch.Engine;

/// <summary>A running frame-driven sequence.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(Component owner, System.Collections.IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal System.Collections.IEnumerator Body { get; }
    internal double ResumeAt;
    internal Func<bool>? ResumeWhen;

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool Finished { get; internal set; }
}
