/*
 * Builds the phrase and emoji shop lists without a real layout and hands back the widgets, so a
 * test can read captions and click buttons. Both methods attach a list builder, give it a template
 * that creates one item, and step the world once so that the builder runs. The template adds a
 * record to the result list each time the builder calls it, so index i in the result is the i-th
 * item built.
 */
using Dicemarch.Engine;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>The shop's pack lists built from bare items, with the widgets each item fills.</summary>
public static class PackItems
{
    /// <summary>
    /// Twelve pictures go to a pack, so 72 cover six packs. Tests compare these same instances with
    /// what the shop hands out.
    /// </summary>
    public static readonly IReadOnlyList<Picture> Sprites = Enumerable.Range(0, 72).Select(i => new Picture(2, 2, "emoji" + i)).ToArray();

    public sealed record PhraseItem(Text Name, Text Price, Button Buy, Text Caption, SceneObject[] Bubbles);

    public sealed record EmojiItem(Text Price, Button Buy, Text Caption, List<Picture> Pictures);

    public static List<PhraseItem> Phrases(EconomyWorld world)
    {
        var items = new List<PhraseItem>();
        var list = world.Device.CreateObject("PhraseList");
        var builder = list.AddComponent<AddChatBubbles>();
        builder.parent = list;
        builder.itemTemplate = parent =>
        {
            var obj = parent.CreateChild("Pack");
            var item = obj.AddComponent<ChatShopController>();
            item.chatName = obj.CreateChild("Name").AddComponent<Text>();
            item.priceText = obj.CreateChild("Price").AddComponent<Text>();
            item.button = obj.CreateChild("Buy").AddComponent<Button>();
            item.buttonText = item.button.Owner.AddComponent<Text>();
            // Each bubble needs a Text on a child object, since the tests look up the phrase with
            // GetComponentInChildren.
            item.bubbles = Enumerable.Range(0, 6).Select(j =>
            {
                var bubble = obj.CreateChild("Bubble" + j);
                bubble.CreateChild("Text").AddComponent<Text>();
                return bubble;
            }).ToArray();
            // There is no layout to connect the button, so the click handler is attached here;
            // without it Buy.Click() would not reach buyChat.
            item.button.SetListener(item.buyChat);
            items.Add(new PhraseItem(item.chatName, item.priceText, item.button, item.buttonText, item.bubbles));
            return item;
        };
        world.Step();
        return items;
    }

    public static List<EmojiItem> Emoji(EconomyWorld world)
    {
        var items = new List<EmojiItem>();
        var list = world.Device.CreateObject("EmojiList");
        var builder = list.AddComponent<AddEmojiBubbles>();
        builder.parent = list;
        builder.itemTemplate = parent =>
        {
            var obj = parent.CreateChild("Pack");
            var item = obj.AddComponent<EmojiShopController>();
            var pictures = new List<Picture>();
            item.priceText = obj.CreateChild("Price").AddComponent<Text>();
            item.button = obj.CreateChild("Buy").AddComponent<Button>();
            item.buttonText = item.button.Owner.AddComponent<Text>();
            item.parent = obj.CreateChild("Pictures");
            item.emojiSprites = Sprites;
            // The record created below holds this same list, so pictures the controller adds after
            // the template has returned still show up in EmojiItem.Pictures.
            item.emojiTemplate = (p, picture) =>
            {
                pictures.Add(picture);
                var image = p.CreateChild("Emoji").AddComponent<Image>();
                image.Picture = picture;
                return image.Owner;
            };
            item.button.SetListener(item.buyEmoji);
            items.Add(new EmojiItem(item.priceText, item.button, item.buttonText, pictures));
            return item;
        };
        // The result list is empty until this step lets the builder call the template.
        world.Step();
        return items;
    }
}
