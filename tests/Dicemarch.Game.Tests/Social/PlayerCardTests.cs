using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.Tests.Social;

public class PlayerCardTests
{
    /// <summary>
    /// Halves go to the even neighbour: 1 of 8 is 12.5 and gives 12%, while 3 of 8 is 37.5 and
    /// gives 38%. With no games played the result is 0% instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(4, 8, "50%")]
    [InlineData(0, 8, "0%")]
    [InlineData(3, 0, "0%")]
    [InlineData(1, 8, "12%")]
    [InlineData(3, 8, "38%")]
    [InlineData(1, 3, "33%")]
    [InlineData(7, 7, "100%")]
    public void WinRateRoundsHalvesToEven(int wins, int games, string expected) =>
        Assert.Equal(expected, WinRate.Text(wins, games));

    [Fact]
    public void TheOwnCardShowsTheLocalProfileWithoutAddFriend()
    {
        using var f = new SocialMatchFixture();
        f.Do(() => f.Gui.PlayersAvatarsButton[0]!.Click());

        using var _ = f.Device.Enter();
        var card = f.Gui.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!;
        Assert.True(card.window!.ActiveSelf);
        Assert.Equal("Me", card.playername!.Content);
        // Online the room charges the stake: the local profile is as it was.
        Assert.Equal(["4", "57%", "3", "1", "7", CoinText.Amount(100000)],
            new[] { card.GamesWonValue, card.WinRateValue, card.TwoPlayerWinsValue, card.FourPlayerWinsValue, card.GamesPlayedValue, card.CurrentMoneyValue }.Select(t => t!.Content));
        Assert.False(card.addFriendButton!.ActiveSelf);
        Assert.Equal(StaticStrings.isFourPlayerModeEnabled, card.FourPlayerWinsText!.Owner.ActiveSelf);
    }

    [Fact]
    public void ABotsCardShowsItsInventedFiguresAndCannotBefriendIt()
    {
        using var f = new SocialMatchFixture();
        f.Do(() => f.Gui.ButtonClick(SocialMatchFixture.Bot));

        using (f.Device.Enter())
        {
            var card = f.Gui.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!;
            var bot = f.Seat(SocialMatchFixture.Bot).data!;
            Assert.True(card.window!.ActiveSelf);
            Assert.False(card.addFriendButton!.ActiveSelf);
            // The card must show the figures held in the bot's own seat data, so they are read
            // from there rather than written out here.
            Assert.Equal(CoinText.Amount(bot.GetPlayedGamesCount()), card.GamesPlayedValue!.Content);
            // Both ends of the range are allowed.
            Assert.InRange(bot.GetPlayedGamesCount(), 500, 999);
            Assert.Equal(WinRate.Text(bot.GetTwoPlayerWins() + bot.GetFourPlayerWins(), bot.GetPlayedGamesCount()), card.WinRateValue!.Content);
            // A press that reaches the handler anyway (a card opened for a player, then a bot) sends nothing.
            f.Gui.AddFriendButtonClick();
        }
        // The step gives any event or window caused by the press time to appear before the test
        // checks that there is none.
        f.Host.Step();

        using var _ = f.Device.Enter();
        Assert.False(f.Gui.addedFriendWindow!.ActiveSelf);
        Assert.DoesNotContain(f.Room.Raised, r => r.Code == (byte)EnumPhoton.AddFriend);
    }

    [Fact]
    public void AHumanCardWithoutAProfileYetShowsNameAndKeepsTheFigures()
    {
        using var f = new SocialMatchFixture();
        f.Do(() => f.Gui.ButtonClick(SocialMatchFixture.Bob));

        using var _ = f.Device.Enter();
        var card = f.Gui.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!;
        Assert.Equal("Bob", card.playername!.Content);
        // With no profile at hand the figures keep the 0 they already had, while the name comes
        // from the seat.
        Assert.Equal("0", card.GamesPlayedValue!.Content);
        Assert.Equal(SocialMatchFixture.Bob, f.Gui.CurrentPlayerID);
    }

    [Fact]
    public void APlayerWhoLeftHasNoCard()
    {
        using var f = new SocialMatchFixture();
        f.Do(() =>
        {
            // The seat is marked as left before the click, so the click must not open the window.
            f.Seat(SocialMatchFixture.Carol).AvatarObject!.GetComponent<PlayerAvatarController>()!.PlayerLeftRoom();
            f.Gui.ButtonClick(SocialMatchFixture.Carol);
        });

        using var _ = f.Device.Enter();
        Assert.False(f.Gui.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!.window!.ActiveSelf);
    }

    /// <summary>
    /// The payload is requester id, requester name, target id. The rows refused have requests
    /// switched off, name Carol as the target, come from Carol while naming Bob, or lack the
    /// target.
    /// </summary>
    [Theory]
    [InlineData(SocialMatchFixture.Bob, SocialMatchFixture.Bob + ";Bob;" + SocialMatchFixture.Me, true, true)]
    [InlineData(SocialMatchFixture.Bob, SocialMatchFixture.Bob + ";Bob;" + SocialMatchFixture.Me, false, false)]
    [InlineData(SocialMatchFixture.Bob, SocialMatchFixture.Bob + ";Bob;" + SocialMatchFixture.Carol, true, false)]
    [InlineData(SocialMatchFixture.Carol, SocialMatchFixture.Bob + ";Bob;" + SocialMatchFixture.Me, true, false)]
    [InlineData(SocialMatchFixture.Bob, SocialMatchFixture.Bob + ";Bob", true, false)]
    public void AFriendRequestOpensTheDialogOnlyOnItsTargetWithRequestsOn(string sender, string payload, bool requestsOn, bool shown)
    {
        using var f = new SocialMatchFixture();
        // The setting is stored before the event arrives, as the request is judged when it is
        // delivered.
        using (f.Device.Enter()) GameSettings.Set(f.Device.Settings, StaticStrings.FriendsRequestesKey, requestsOn);
        f.Do(() => f.Room.Deliver((byte)EnumPhoton.AddFriend, payload, sender));

        using var _ = f.Device.Enter();
        var dialog = f.Gui.invitiationDialog!.GetComponent<PhotonChatListener2>()!;
        Assert.Equal(shown, f.Find("FriendRequestDialog").ActiveSelf);
        // The dialog's text and friend id are set only for a request that is shown, so the refused
        // rows stop here.
        if (!shown) return;
        Assert.Equal("Bob want to add you to Friends", dialog.text!.Content);
        Assert.Equal(SocialMatchFixture.Bob, dialog.friendID);
        Assert.Same(dialog, Dicemarch.Game.board.GameManager.Instance.invitationDialog);
    }

    [Fact]
    public void ARequestFromANameThatHoldsTheSeparatorStillReachesItsTarget()
    {
        using var f = new SocialMatchFixture();
        // The id is the first field and the target the last; all between them is the name, here
        // B;ob.
        f.Do(() => f.Room.Deliver((byte)EnumPhoton.AddFriend, SocialMatchFixture.Bob + ";B;ob;" + SocialMatchFixture.Me, SocialMatchFixture.Bob));

        using var _ = f.Device.Enter();
        Assert.True(f.Find("FriendRequestDialog").ActiveSelf);
        Assert.Equal("B;ob want to add you to Friends", f.Gui.invitiationDialog!.GetComponent<PhotonChatListener2>()!.text!.Content);
    }

    [Fact]
    public void DecliningARequestHidesTheDialog()
    {
        using var f = new SocialMatchFixture();
        f.Do(() => f.Room.Deliver((byte)EnumPhoton.AddFriend, SocialMatchFixture.Bob + ";Bob;" + SocialMatchFixture.Me, SocialMatchFixture.Bob));
        f.Do(() => f.Find("FriendRequestReject").GetComponent<Button>()!.Click());
        // The wait lets the dialog finish closing, and shows that declining does not bring up the
        // added-friend window later.
        f.Host.Run(0.5);

        using var _ = f.Device.Enter();
        Assert.False(f.Find("FriendRequestDialog").ActiveSelf);
        Assert.False(f.Gui.addedFriendWindow!.ActiveSelf);
    }
}
