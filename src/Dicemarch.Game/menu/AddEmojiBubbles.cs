using Dicemarch.Engine;

namespace Dicemarch.Game.menu;

/// <summary>Builds the shop's list of emoji packs: every pack but the free one.</summary>
public sealed class AddEmojiBubbles : Component
{
    public SceneObject? parent;
    public Func<SceneObject, EmojiShopController>? itemTemplate;
    public int packsCount = 6;

    public List<EmojiShopController> Items { get; } = [];

    protected override void Start()
    {
        if (parent is null || itemTemplate is null) return;
        // Packs without a price are not for sale.
        int items = Math.Min(packsCount - 1, Dicemarch.Game.online.config.StaticStrings.emojisPrices.Count);
        for (int i = 0; i < items; i++)
        {
            var item = itemTemplate(parent);
            item.fillData(i);
            item.Owner.Scale = System.Numerics.Vector2.One;
            Items.Add(item);
        }
    }
}
