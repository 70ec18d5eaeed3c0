namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Where the main thread's time of one frame went, in milliseconds: the game's frame (input, script,
/// components), building and submitting the draw calls, and <c>EndDrawing</c> (where the driver
/// renders and swaps). The pacer's sleep is in none of them. <see cref="Redrawn"/> is the share of
/// the canvas drawn again (1 for a whole frame, 0 when nothing changed).
/// </summary>
public readonly record struct FrameTiming(double LogicMs, double SubmitMs, double PresentMs, float Redrawn = 1)
{
    public double WholeMs => LogicMs + SubmitMs + PresentMs;
}
