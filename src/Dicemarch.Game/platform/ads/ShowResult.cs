namespace Dicemarch.Game.platform.ads;

/// <summary>How a video of the engine's ads service ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
