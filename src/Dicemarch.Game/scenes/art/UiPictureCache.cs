using Dicemarch.Engine;

namespace Dicemarch.Game.scenes.art;

/// <summary>Pictures made on demand by size and colour (panels, buttons), kept for the device's lifetime.</summary>
internal sealed class UiPictureCache
{
    private readonly Dictionary<string, Picture> pictures = [];

    public Picture GetOrAdd(string key, Func<Picture> draw)
    {
        if (!pictures.TryGetValue(key, out var picture)) pictures[key] = picture = draw();
        return picture;
    }
}
