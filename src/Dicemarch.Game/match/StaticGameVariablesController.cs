using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.match;

/// <summary>
/// The shared picture store on the kept object "StaticGameVariablesContainer": the built-in avatars
/// and every emoji picture, pack after pack (pictures k × <see cref="emojiPerPack"/> onwards form pack k).
/// </summary>
public sealed class StaticGameVariablesController : Component
{
    public const string ObjectName = "StaticGameVariablesContainer";

    public List<Picture> avatars = [];
    public List<Picture> emoji = [];
    public int emojiPerPack = 12;
    public int packsCount = 6;

    /// <summary>The store of the current device, made and kept across scene loads on first use.</summary>
    public static StaticGameVariablesController Ensure(Device device)
    {
        if (device.Objects.FindIncludingInactive(ObjectName)?.GetComponent<StaticGameVariablesController>() is { } existing)
            return existing;
        var holder = device.CreateObject(ObjectName);
        holder.KeepAlive();
        var store = holder.AddComponent<StaticGameVariablesController>();
        store.avatars = [.. ArtLibrary.Current.Avatars];
        store.emoji = [.. ArtLibrary.Current.Emoji];
        store.emojiPerPack = EmojiArt.PerPack;
        store.packsCount = EmojiArt.Packs;
        return store;
    }

    /// <summary>The store on the named object, when one exists.</summary>
    public static StaticGameVariablesController? Find(Device device) =>
        device.Objects.FindIncludingInactive(ObjectName)?.GetComponent<StaticGameVariablesController>();
}
