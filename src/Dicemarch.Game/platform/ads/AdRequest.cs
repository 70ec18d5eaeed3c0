namespace Dicemarch.Game.platform.ads;

/// <summary>What an advert is loaded with; the game asks for no targeting or extras.</summary>
public sealed record AdRequest
{
    public static readonly AdRequest Empty = new();
}
