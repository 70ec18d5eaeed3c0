/*
 * Builds the shop window, its three pages and the dialog for a player short of coins, and returns
 * them as one ShopWindow. The phrase and emoji pages only receive a template here; their list
 * components call it to make the cards, and counters captured by the template give each card its
 * place. The coin page is built at once, because its number of cards is fixed. Tab buttons and the
 * dialog's button change page through ShopWindow.ShowTab, so the page index must agree across
 * names, pages, tab pictures and tabs.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.online.config;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.EconomyWindowKit;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The shop's window: the player's coins, three tabs (phrase packs, emoji packs, coin packs) and a
/// page of cards for each. It opens on the coin packs.
/// </summary>
public static class ShopWindowBuilder
{
    public const string WindowName = "ShopWindow";
    public const string NotEnoughCoinsName = "ShopNotEnoughCoins";
    /// <summary>
    /// The index is the tab number throughout: it names the page and the button, picks the glyph
    /// and is what ShowTab takes. Coins must stay at 2, which the dialog and the CoinsTab lookup
    /// rely on.
    /// </summary>
    public static readonly string[] TabNames = ["Phrases", "Emoji", "Coins"];
    /// <summary>What each emoji shop item's character is called, shop item i selling picture group i + 1.</summary>
    public static readonly string[] EmojiPackNames = ["Cats", "Devils", "Aliens", "Robots", "Party"];

    /// <summary>The coin-pack buttons shown; the fifth product field repeats the fourth's id, so it has no card of its own.</summary>
    public const int CoinPackButtons = 4;

    private static readonly Vector2 Size = new(1160, 664);
    private static readonly Vector2 CardSize = new(356, 236);
    private static readonly Color Bubble = Color.FromHex("#F6F1E3");

    public static ShopWindow Build(SceneObject? parent)
    {
        var (window, panel) = Window(parent, WindowName, "Shop", Size);
        var coins = CoinAmount(panel, "ShopCoins", new Vector2(150, 44), 220, 28);
        coins.Owner.AddComponent<UpdateCoinsFrameValue>().text = coins;

        var pages = new SceneObject[3];
        // Filled in after the pages are built, so they are given a function that reads this
        // variable instead of its value. A card gets whatever it holds when the card is made, so
        // cards made before the dialog exists would get null.
        SceneObject? notEnough = null;
        for (int i = 0; i < pages.Length; i++)
        {
            // Centred at 404 and 520 tall, a page runs from 144 to the window's bottom edge at
            // 664. Positions inside it count from its own corner.
            pages[i] = Node(panel, TabNames[i] + "Page", new Vector2(Size.X / 2, 404), new Vector2(Size.X, 520));
            pages[i].SetActive(false);
        }
        BuildPhrases(pages[0], () => notEnough);
        BuildEmoji(pages[1], () => notEnough);
        BuildCoins(pages[2]);

        var tabImages = new Image[3];
        var tabsRow = Node(panel, "Tabs", new Vector2(Size.X / 2, 112), new Vector2(760, 60));
        var colours = tabsRow.AddComponent<ChangeStoreTabsColor>();
        // The click handlers need a shop to call before the last two parts exist, so they capture
        // this first record. The one returned is a copy with those parts filled in. ShowTab uses
        // only Pages and Tabs, which both records share, so the handlers work on the same pages;
        // they must not read CoinsTab or NotEnoughCoins from this instance.
        var shop = new ShopWindow(window, pages, colours, null!, coins, null!);
        notEnough = NotEnoughCoinsDialog(parent, () => shop.ShowTab(2));
        SceneObject? coinsTab = null;
        for (int i = 0; i < 3; i++)
        {
            // A copy for the click handler. The handlers would otherwise share i, which is 3 after
            // the loop, and ShowTab ignores 3 as out of range.
            int tab = i;
            var button = PillButton(tabsRow, TabNames[i] + "Tab", TabNames[i], new Vector2(130 + i * 250, 30), new Vector2(230, 58),
                ButtonStyle.Indigo, () => shop.ShowTab(tab), 24);
            var label = button.Owner.FindChild("Label")!;
            // Makes room for the glyph on the left, which covers x from 27 to 61.
            label.Position += new Vector2(18, 0);
            Picture(button.Owner, "Glyph", ArtLibrary.Current.Picture(ArtNames.ShopTab(i)), new Vector2(44, 28), new Vector2(34));
            tabImages[i] = button.Owner.FindChild("Face")!.GetComponent<Image>()!;
            if (i == 2) coinsTab = button.Owner;
        }
        colours.tabs = tabImages;
        // The other pages stay off, so exactly one is showing when the window is returned.
        pages[ChangeStoreTabsColor.FirstTab].SetActive(true);
        return shop with { CoinsTab = coinsTab!, NotEnoughCoins = notEnough };
    }

    /// <summary>
    /// Lays cards out three to a row and centres a short last row. With five cards, index 3 is in
    /// row 1 with inRow 2, so x is 580 - 0.5 * 370 = 395 and y is 132 + 254 = 386; index 4 lands at
    /// 765. The page is 520 tall, so two rows fit and a seventh card would fall below it.
    /// </summary>
    private static Vector2 GridCentre(int index, int count)
    {
        int row = index / 3, inRow = Math.Min(3, count - row * 3);
        float x = 580 + (index % 3 - (inRow - 1) / 2f) * (CardSize.X + 14);
        return new Vector2(x, 132 + row * (CardSize.Y + 18));
    }

    private static void BuildPhrases(SceneObject page, Func<SceneObject?> notEnoughCoins)
    {
        var list = page.AddComponent<AddChatBubbles>();
        list.parent = page;
        // Lives outside the template, so it counts cards across calls: the order in which the list
        // asks for cards decides their names and places.
        int made = 0;
        list.itemTemplate = parent =>
        {
            var card = Card(parent, "PhrasePack" + made, GridCentre(made, StaticStrings.chatNames.Count), CardSize);
            made++;
            var item = card.AddComponent<ChatShopController>();
            item.notEnoughCoinsDialog = notEnoughCoins();
            item.chatName = Label(card, "Name", "", new Vector2(CardSize.X / 2, 28), new Vector2(CardSize.X - 40, 32), 24, bold: true);
            item.bubbles = new SceneObject[6];
            for (int j = 0; j < 6; j++)
            {
                // Two columns and three rows: j = 5 gives column 1, row 2, so the centre is (262,
                // 148). The texts start empty, and the bubbles are handed to the item through its
                // array.
                var bubble = Picture(card, "Bubble" + j, null, new Vector2(94 + j % 2 * 168, 72 + j / 2 * 38), new Vector2(160, 32), Bubble);
                bubble.CornerRadius = 16;
                Label(bubble.Owner, "Text", "", new Vector2(80, 16), new Vector2(148, 26), 15, ArtPalette.Ink);
                item.bubbles[j] = bubble.Owner;
            }
            // The out arguments fill the item's fields directly, and the returned button then gets
            // the item's own purchase method.
            BuyRow(card, out item.priceText, out item.button, out item.buttonText).SetListener(item.buyChat);
            return item;
        };
    }

    private static void BuildEmoji(SceneObject page, Func<SceneObject?> notEnoughCoins)
    {
        // The pictures come from the store the match's chat reads too.
        var pictures = StaticGameVariablesController.Ensure(page.Device);
        var list = page.AddComponent<AddEmojiBubbles>();
        list.parent = page;
        list.packsCount = pictures.packsCount;
        int made = 0;
        list.itemTemplate = parent =>
        {
            int index = made++;
            // One fewer card than there are picture groups, because the first group is not sold.
            // The count must match the cards really made, or the last row is centred wrongly.
            var card = Card(parent, "EmojiPack" + index, GridCentre(index, pictures.packsCount - 1), CardSize);
            var item = card.AddComponent<EmojiShopController>();
            item.notEnoughCoinsDialog = notEnoughCoins();
            // An index past the end of the names takes the last one, so a sixth pack would also be
            // called Party instead of failing.
            Label(card, "Name", EmojiPackNames[Math.Min(index, EmojiPackNames.Length - 1)], new Vector2(CardSize.X / 2, 28),
                new Vector2(CardSize.X - 40, 32), 24, bold: true);
            var grid = Node(card, "Pictures", new Vector2(CardSize.X / 2, 106), new Vector2(CardSize.X - 24, 104));
            // Declared inside the template, so the numbering of pictures starts again at 0 for
            // each card.
            int shown = 0;
            item.parent = grid;
            item.emojiSprites = pictures.emoji;
            item.emojiPerPack = pictures.emojiPerPack;
            item.packsCount = pictures.packsCount;
            item.emojiTemplate = (gridParent, picture) =>
            {
                int k = shown++;
                // Six to a row: k = 7 gives column 1, row 1, centred at (84, 78). The grid is 104
                // high, so two rows, or twelve pictures, fit.
                return Picture(gridParent, "Emoji" + k, picture, new Vector2(29 + k % 6 * 55, 24 + k / 6 * 54), new Vector2(50)).Owner;
            };
            BuyRow(card, out item.priceText, out item.button, out item.buttonText).SetListener(item.buyEmoji);
            return item;
        };
    }

    private static Button BuyRow(SceneObject card, out Text? price, out Button? button, out Text? caption)
    {
        price = CoinAmount(card, "Price", new Vector2(100, CardSize.Y - 36), 150, 24);
        // The empty action is a placeholder until the caller sets the real listener on the
        // returned button.
        var made = PillButton(card, "Buy", "Buy", new Vector2(CardSize.X - 86, CardSize.Y - 36), new Vector2(136, 48), ButtonStyle.Green, () => { }, 22);
        caption = made.Owner.FindChild("Label")!.GetComponent<Text>();
        button = made;
        return made;
    }

    private static void BuildCoins(SceneObject page)
    {
        var art = ArtLibrary.Current;
        var size = new Vector2(248, 440);
        for (int i = 1; i <= CoinPackButtons; i++)
        {
            // Since i runs from 1 to 4, 2.5 is the middle, giving centres at 181, 447, 713 and
            // 979. Changing the number of cards means changing this middle too.
            float x = 580 + (i - 2.5f) * (size.X + 18);
            var card = Card(page, "CoinPack" + i, new Vector2(x, 252), size);
            Picture(card, "Pile", art.Picture(ArtNames.CoinPile(i)), new Vector2(size.X / 2, 112), new Vector2(ShopArt.PileWidth, ShopArt.PileHeight));
            // The cards count from 1 but the array from 0, so card 1 shows the amount at index 0.
            int credited = IAPController.CoinsByField[i - 1];
            Label(card, "Amount", CoinText.Price(credited), new Vector2(size.X / 2, 232), new Vector2(size.X - 30, 48), 40, ArtPalette.Gold, bold: true).Shadow = true;
            Label(card, "Caption", "coins", new Vector2(size.X / 2, 270), new Vector2(size.X - 30, 26), 20, Muted);
            if (i == CoinPackButtons)
            {
                var ribbon = Picture(card, "BestValue", null, new Vector2(size.X / 2, 0), new Vector2(150, 34), Color.FromHex("#E5383B"));
                ribbon.CornerRadius = 17;
                Label(ribbon.Owner, "Text", "BEST VALUE", new Vector2(75, 17), new Vector2(140, 26), 16, bold: true);
            }
            var buy = PillButton(card, "BuyCoins" + i, "…", new Vector2(size.X / 2, 370), new Vector2(196, 64), ButtonStyle.Green, () => { }, 26);
            // The control sits on the button it serves, so the button must be made first and its
            // listener set afterwards. Its label, an ellipsis until then, is handed over as the
            // price text.
            var control = buy.Owner.AddComponent<BuyItemControl>();
            control.index = i;
            control.priceText = buy.Owner.FindChild("Label")!.GetComponent<Text>();
            buy.SetListener(control.buyItem);
        }
        Label(page, "StoreNote", "Prices from the Dicemarch store. Every purchase is confirmed before it is made.",
            new Vector2(580, 500), new Vector2(900, 24), 16, Muted);
    }

    private static SceneObject NotEnoughCoinsDialog(SceneObject? parent, Action getCoins)
    {
        var size = new Vector2(500, 330);
        var (window, panel) = Window(parent, NotEnoughCoinsName, "Not enough coins", size);
        Picture(panel, "Pile", ArtLibrary.Current.Picture(ArtNames.CoinPile(2)), new Vector2(size.X / 2, 140), new Vector2(ShopArt.PileWidth, ShopArt.PileHeight) * 0.7f);
        Label(panel, "Text", "Win matches, spin the wheel or get a coin pack.", new Vector2(size.X / 2, 222), new Vector2(size.X - 60, 28), 19, Muted);
        PillButton(panel, "GetCoins", "Get coins", new Vector2(size.X / 2, 276), new Vector2(240, 60), ButtonStyle.Gold, () =>
        {
            // The dialog closes before the tab changes, so the coin page is not left behind it.
            // Changing the tab does not open the shop window itself.
            CloseWindow(window);
            getCoins();
        });
        return window;
    }
}
