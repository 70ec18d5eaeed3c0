namespace Dicemarch.Game.platform.ads;

/// <summary>What a house advert promotes: one of the game's own phrase or emoji packs.</summary>
public sealed record HouseAd(HouseAdKind Kind, int PackIndex);
