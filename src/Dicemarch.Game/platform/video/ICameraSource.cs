namespace Dicemarch.Game.platform.video;

/// <summary>What the local video shows: fills an RGBA picture for a moment in time.</summary>
public interface ICameraSource
{
    void Capture(double seconds, byte[] rgba, int width, int height);
}
