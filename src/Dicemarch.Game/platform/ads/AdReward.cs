namespace Dicemarch.Game.platform.ads;

/// <summary>The reward a network reports for a completed video; the game pays its own amount.</summary>
public sealed record AdReward(string Type, double Amount);
