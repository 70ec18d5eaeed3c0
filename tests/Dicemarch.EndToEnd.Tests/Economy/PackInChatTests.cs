using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online.config;
using Dicemarch.Game.scenes;

namespace Dicemarch.EndToEnd.Tests.Economy;

/// <summary>Packs bought in the shop are there to send in the next match's chat window.</summary>
public class PackInChatTests
{
    [Fact]
    public async Task A_bought_phrase_pack_and_emoji_pack_appear_in_the_next_matchs_chat_window()
    {
        await using var world = await OnlineWorld.StartAsync();
        var player = world.AddDevice("chatter", seed: 23);
        world.SignInGuests(player);
        EconomyWindows windows = null!;
        player.Do(() =>
        {
            windows = MenuEconomy();
            windows.OpenShop(0);
        });
        // 50 000 coins for Gags is more than a new guest has: the shop says so and sells nothing.
        world.RunUntil(() => player.Read(() => Buy(player, "PhrasePack3")), 2, "the Gags pack for sale");
        Assert.True(player.Read(() => windows.NotEnoughCoins.ActiveSelf));
        world.RunUntil(() => player.Read(() => Buy(player, "PhrasePack1")), 2, "the Emoticons pack for sale");
        player.Do(() => windows.OpenShop(1));
        world.RunUntil(() => player.Read(() => Buy(player, "EmojiPack0")), 2, "the first emoji pack for sale");
        world.RunUntil(player.WritesDone, 10, "the purchases written");

        player.StartRandomMatch(MyGameType.TwoPlayer, stake: 500);
        world.RunUntil(player.Playing, 40, "the match against a bot begun");

        var chat = player.Read(() => player.Device.Objects.ComponentsOf<ChatWindowController>().Single(c => !c.IsDestroyed));
        var phrases = player.Read(() => chat.Phrases.ToList());
        Assert.Equal([.. StaticStrings.chatMessages, .. StaticStrings.chatMessagesExtended[1]], phrases);
        Assert.Equal(Enumerable.Range(0, 24), player.Read(() => chat.EmojiIndices.ToList()));

        // The bought phrase is sent like any other and shows in the player's own bubble.
        player.Do(() => chat.SendMessageEvent(";D"));
        Assert.Equal(";D", player.Read(() => chat.myChatBubbleText!.GetComponentInChildren<Text>()!.Content));
    }

    // The windows of the menu the player is in.
    private static EconomyWindows MenuEconomy() => ((InitMenuScript)GameManager.Instance.initMenuScript!).Economy!;

    private static bool Buy(OnlineDevice player, string card)
    {
        var button = player.Device.Objects.Find(card)?.FindChild("Buy")?.GetComponent<Button>();
        if (button is not { Interactable: true }) return false;
        button.Click();
        return true;
    }
}
