/*
 * Carries the finished figures of a span from FrameSamples.Summarise to the report, which prints
 * them as a line and serialises them to JSON under their property names, so renaming a property
 * changes that output.
 */
namespace Dicemarch.Bench.Frames;

/// <summary>The figures of one measured span of frames; times in milliseconds.</summary>
public sealed record FrameSummary(
    string Name, int Frames, double Seconds, double Fps,
    double WholeP50, double WholeP99, double WholeMax,
    double LogicP50, double LogicP99, double SubmitP50, double SubmitP99, double PresentP50, double PresentP99,
    int FramesOver33Ms, int WorkOver16Ms, long AllocBytesPerFrame, long AllocBytesMaxFrame, double FramesWithoutAllocationPercent,
    double RedrawnPercent, long RssMb)
{
    /// <summary>
    /// Fixed widths keep lines printed below each other in columns; a pair with a slash is p50 /
    /// p99.
    /// </summary>
    public string Line() =>
        $"{Name,-13} {Fps,6:F1} fps  whole {WholeP50,6:F2} / {WholeP99,6:F2} ms (max {WholeMax,6:F1})  logic {LogicP50,5:F2} / {LogicP99,5:F2}  " +
        $"submit {SubmitP50,5:F2} / {SubmitP99,5:F2}  EndDrawing {PresentP50,6:F2} / {PresentP99,6:F2}  over 33 ms {FramesOver33Ms,5} of {Frames,5}  " +
        $"alloc {AllocBytesPerFrame,6} B/frame (max {AllocBytesMaxFrame}, {FramesWithoutAllocationPercent:F1}% frames none)  redrawn {RedrawnPercent:F1}%  RSS {RssMb} MB";
}
