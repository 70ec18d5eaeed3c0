using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.menu;

/// <summary>One phrase pack of the shop: its name, price and six phrases, and its buy button.</summary>
public sealed class ChatShopController : Component
{
    public const string OwnedText = "Owned";

    public Text? priceText;
    public Text? chatName;
    public Button? button;
    public Text? buttonText;
    public int price;
    /// <summary>The shop's own not-enough-coins dialog; the shared one when null.</summary>
    public SceneObject? notEnoughCoinsDialog;
    public int index;
    /// <summary>The phrase bubbles; each shows its phrase in its first text.</summary>
    public SceneObject[] bubbles = [];

    /// <summary>Raised after a pack was bought.</summary>
    public event Action? Bought;

    public bool IsOwned { get; private set; }

    public void fillData(int i)
    {
        index = i;
        price = StaticStrings.chatPrices[i];
        if (priceText is not null) priceText.Content = CoinText.Price(price);
        if (chatName is not null) chatName.Content = StaticStrings.chatNames[i];
        var phrases = StaticStrings.chatMessagesExtended[i];
        for (int j = 0; j < phrases.Count && j < bubbles.Length; j++)
        {
            var label = bubbles[j].GetComponentInChildren<Text>();
            if (label is not null) label.Content = phrases[j];
            bubbles[j].SetActive(true);
        }
        for (int j = bubbles.Length - 1; j >= phrases.Count; j--) bubbles[j].SetActive(false);
        if (MyPlayerData.HasPack(ProfileEconomy.GetChats(), i)) MarkOwned();
    }

    /// <summary>True while the server has not answered a purchase of this pack.</summary>
    public bool IsBuying => purchase.IsBuying;

    private readonly PackPurchase purchase = new();

    /// <summary>The buy button: the server takes the price and records the phrase pack as owned.</summary>
    public void buyChat() => Buy(MyPlayerData.ChatsKey);

    /// <summary>As <see cref="buyChat"/>, buying this item's index as an emoji pack.</summary>
    public void buyEmoji() => Buy(MyPlayerData.EmojiKey);

    private void Buy(string item)
    {
        if (IsOwned) return;
        purchase.Buy(item, index, price, notEnoughCoinsDialog, () =>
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
        if (buttonText is not null) buttonText.Content = OwnedText;
    }
}
