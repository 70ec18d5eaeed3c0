namespace Dicemarch.Bench.Load;

/// <summary>What one saturation run measured on one server.</summary>
/// <param name="UnloadedP50Ms">The median delivery time of one sender's events, far apart, with every other client quiet.</param>
/// <param name="HalfSaturation">The step run again at half the highest rate kept up with; null when none was or it was skipped.</param>
public sealed record SaturationFigures(
    int IdleConnected,
    double IdleKBPerConnection,
    List<LoadStep> Steps,
    List<IdleSocket> Idle,
    double UnloadedP50Ms,
    LoadStep? HalfSaturation);
