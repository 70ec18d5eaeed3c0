using Dicemarch.Engine;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// Pictures made on demand by size and colour (panels, buttons), kept for the device's lifetime and
/// on disk (<see cref="ArtDiskCache"/>), so the next start reads them and the GPU holds the only copy.
/// </summary>
internal sealed class UiPictureCache
{
    private readonly Dictionary<string, Picture> pictures = [];

    public Picture GetOrAdd(string key, Func<Picture> draw)
    {
        if (!pictures.TryGetValue(key, out var picture)) pictures[key] = picture = ArtDiskCache.Kept("ui:" + key, draw);
        return picture;
    }

    /// <summary>Keeps a picture made elsewhere under <paramref name="key"/>, unless one is kept already.</summary>
    public Picture Remember(string key, Picture picture)
    {
        if (!pictures.TryGetValue(key, out var kept)) pictures[key] = kept = picture;
        return kept;
    }
}
