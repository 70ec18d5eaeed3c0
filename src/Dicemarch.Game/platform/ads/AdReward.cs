namespace Dicemarch.Game.platform.ads;

/// <summary>
/// The reward a network reports for a completed video; the game pays its own amount. <paramref name="ViewId"/>
/// is the game server's id of the view, when the server was told of it.
/// </summary>
public sealed record AdReward(string Type, double Amount, string? ViewId = null);
