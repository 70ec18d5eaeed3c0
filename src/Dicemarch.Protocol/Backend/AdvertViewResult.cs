namespace Dicemarch.Protocol.Backend;

public sealed record AdvertViewResult(string ViewId, int Seconds);
