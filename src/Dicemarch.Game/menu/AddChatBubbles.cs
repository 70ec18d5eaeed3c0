using Dicemarch.Engine;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.menu;

/// <summary>Builds the shop's list of phrase packs, one item per pack, when the list is created.</summary>
public sealed class AddChatBubbles : Component
{
    public SceneObject? parent;
    /// <summary>Makes one pack item under the given parent.</summary>
    public Func<SceneObject, ChatShopController>? itemTemplate;

    public List<ChatShopController> Items { get; } = [];

    protected override void Start()
    {
        if (parent is null || itemTemplate is null) return;
        for (int i = 0; i < StaticStrings.chatNames.Count; i++)
        {
            var item = itemTemplate(parent);
            item.fillData(i);
            item.Owner.Scale = System.Numerics.Vector2.One;
            Items.Add(item);
        }
    }
}
