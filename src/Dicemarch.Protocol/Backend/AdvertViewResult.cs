namespace Dicemarch.Protocol.Backend;

/// <summary>A started house advert: complete it with <see cref="BackendRoutes.AdvertViewComplete"/> once <paramref name="Seconds"/> have passed.</summary>
public sealed record AdvertViewResult(string ViewId, int Seconds);
