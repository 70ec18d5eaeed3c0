using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.menu;

/// <summary>
/// One emoji pack of the shop: its price, its pictures and its buy button. Shop item i sells picture
/// group i + 1; group 0 is everyone's.
/// </summary>
public sealed class EmojiShopController : Component
{
    public Text? priceText;
    public Button? button;
    public Text? buttonText;
    public int price;
    /// <summary>The shop's own not-enough-coins dialog; the shared one when null.</summary>
    public SceneObject? notEnoughCoinsDialog;
    public int index;
    public SceneObject? parent;
    /// <summary>Makes one picture object under the given parent.</summary>
    public Func<SceneObject, Picture, SceneObject>? emojiTemplate;
    public IReadOnlyList<Picture> emojiSprites = [];
    public int emojiPerPack = 12;
    public int packsCount = 6;

    public event Action? Bought;

    public bool IsOwned { get; private set; }

    public void fillData(int i)
    {
        index = i;
        price = StaticStrings.emojisPrices[i];
        if (priceText is not null) priceText.Content = CoinText.Price(price);
        if (parent is not null && emojiTemplate is not null)
            for (int k = 0; k < emojiPerPack; k++)
            {
                int picture = emojiPerPack * (i + 1) + k;
                if (picture < emojiSprites.Count) emojiTemplate(parent, emojiSprites[picture]);
            }
        if (MyPlayerData.HasPack(ProfileEconomy.GetEmoji(), i)) MarkOwned();
    }

    /// <summary>True while the server has not answered a purchase of this pack.</summary>
    public bool IsBuying => purchase.IsBuying;

    private readonly PackPurchase purchase = new();

    /// <summary>The buy button: the server takes the price and records the emoji pack as owned.</summary>
    public void buyEmoji()
    {
        if (IsOwned) return;
        purchase.Buy(MyPlayerData.EmojiKey, index, price, notEnoughCoinsDialog, () =>
        {
            if (IsDestroyed) return;
            MarkOwned();
            Bought?.Invoke();
        });
    }

    private void MarkOwned()
    {
        IsOwned = true;
        if (button is not null) button.Interactable = false;
        if (buttonText is not null) buttonText.Content = ChatShopController.OwnedText;
    }
}
