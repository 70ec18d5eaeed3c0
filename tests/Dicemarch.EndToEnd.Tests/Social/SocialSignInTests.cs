/*
 * Covers three ways through the social login: a new sign-in, linking a guest to a social account,
 * and a refused password followed by cancelling. The tests act through the device's SocialManager
 * and the login dialog, then compare the game's state with what the server stored. Profile writes
 * are answered later than the game's own state changes, so the tests wait for WritesDone before
 * they read stored values. Restarting the device shows which account the next start resumes.
 */
using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.EndToEnd.Tests.Social;

/// <summary>Signing in and linking through the social network on the real server, with its login dialog.</summary>
public class SocialSignInTests
{
    private static int SignInCoins => PlayFabManager.SignInCoins;

    [Fact]
    public async Task ASocialAccountSignsInWith20000CoinsAndItsPictureAndTheNextStartResumesIt()
    {
        await using var world = await OnlineWorld.StartAsync();
        var social = await world.SocialAccountAsync("Rosa Ferreira");
        var player = world.AddDevice("rosa", seed: 31);

        // The login is typed in lower case although the account was made as Rosa Ferreira. It must
        // still match, and the profile must take the account's spelling.
        world.SocialLogin(player, "rosa ferreira");

        string id = player.PlayerId();
        world.RunUntil(player.WritesDone, 10, "the profile writes answered");
        // The start amount for social accounts and the sign-in coins add up to the 20000 in the
        // test's name.
        Assert.Equal(StaticStrings.initCoinsCountFacebook + SignInCoins, player.Read(() => player.Game.myPlayerData.GetCoins()));
        Assert.Equal((StaticStrings.initCoinsCountFacebook + SignInCoins).ToString(), await world.StoredValue(id, MyPlayerData.CoinsKey));
        Assert.Equal(MyPlayerData.SocialAvatar, await world.StoredValue(id, MyPlayerData.AvatarIndexKey));
        Assert.Equal("Rosa Ferreira", await world.StoredValue(id, MyPlayerData.PlayerName));
        Assert.Equal(social.Id, await world.StoredValue(id, MyPlayerData.FacebookIDKey));
        Assert.Equal(SignInSettings.Facebook, await world.StoredValue(id, MyPlayerData.LoggedTypeKey));
        // Just the path and the account's id are compared, so the check does not depend on the
        // address the test server runs at.
        Assert.Contains("/social/v1/pictures/" + social.Id, await world.StoredValue(id, MyPlayerData.PlayerAvatarUrlKey));
        // The picture arrives by a download of its own, so being in the menu does not mean that it
        // is there yet.
        world.RunUntil(() => player.SocialPicture() is not null, 10, "the social picture downloaded");
        Assert.Equal(200, player.SocialPicture()!.Width);

        player.Restart();
        world.RunUntil(() => player.InMenu, 60, "the returning social player in the menu");
        Assert.Equal(id, player.PlayerId());
        // Reaching the menu with the same id and no open dialog shows that the earlier login was
        // resumed without asking again.
        Assert.Null(player.LoginDialog());
        Assert.Equal("Rosa Ferreira", player.Read(() => player.Game.nameMy));
    }

    [Fact]
    public async Task AGuestLinkingASocialAccountKeepsItsProgressAndGets15000Coins()
    {
        await using var world = await OnlineWorld.StartAsync();
        var player = world.AddDevice("tom", seed: 32);
        world.SignInGuests(player);
        string id = player.PlayerId();
        string guestName = player.Read(() => player.Game.nameMy)!;
        // Gives the guest a recognisable piece of progress, three two-player wins, which must
        // survive both the link and the restart.
        player.Do(() => player.Game.myPlayerData.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.TwoPlayerWinsKey] = "3" }));
        world.RunUntil(player.WritesDone, 10, "the guest's progress stored");
        // Read after the guest's writes and before the link, so the difference afterwards is the
        // link's reward alone.
        int before = player.Read(() => player.Game.myPlayerData.GetCoins());

        // Linking attaches the social account to the player already signed in, so the id must stay
        // the same, unlike a login that starts from the sign-in scene.
        player.Do(() => player.SocialManager!.FBLinkAccount());
        // A new social account, made on the login dialog itself.
        world.FillLoginDialog(player, "Tomás", createAccount: true);
        // The avatar index turning to the social value shows that the link has reached the game's
        // data; the stored values need the further wait for answered writes.
        world.RunUntil(() => player.Read(() => player.Game.myPlayerData.GetValue(MyPlayerData.AvatarIndexKey)) == MyPlayerData.SocialAvatar,
            30, "the link written");
        world.RunUntil(player.WritesDone, 10, "the link's write answered");

        Assert.Equal(id, player.PlayerId());
        Assert.Equal((before + StaticStrings.CoinsForLinkToFacebook).ToString(), await world.StoredValue(id, MyPlayerData.CoinsKey));
        Assert.Equal("3", await world.StoredValue(id, MyPlayerData.TwoPlayerWinsKey));
        Assert.Equal("Tomás", await world.StoredValue(id, MyPlayerData.PlayerName));
        // Shows that the stored name really changed, which the check above could not prove if the
        // guest had already been called Tomás.
        Assert.NotEqual("Tomás", guestName);
        // The login type is kept in the device's settings as well as on the server, and there it
        // survives the restart below.
        Assert.Equal(SignInSettings.Facebook, player.Read(() => player.Device.Settings.GetString(SignInSettings.LoggedTypeKey)));

        // From now on the device signs in through the social network, into the same account.
        player.Restart();
        world.RunUntil(() => player.InMenu, 60, "the linked player in the menu");
        Assert.Equal(id, player.PlayerId());
        Assert.Equal("3", player.Read(() => player.Game.myPlayerData.GetValue(MyPlayerData.TwoPlayerWinsKey)));
    }

    [Fact]
    public async Task AWrongPasswordStaysOnTheDialogAndCancellingGivesTheButtonsBack()
    {
        await using var world = await OnlineWorld.StartAsync();
        await world.SocialAccountAsync("Ivo");
        var player = world.AddDevice("ivo", seed: 33);
        world.RunUntil(() => player.SocialManager is not null, 5, "the sign-in scene");
        player.Do(() => player.SocialManager!.FBLoginWithoutLink());
        world.RunUntil(() => player.LoginDialog() is not null, 5, "the social login dialog");
        // The dialog is filled in by hand because FillLoginDialog types the shared correct
        // password.
        player.Do(() =>
        {
            var dialog = player.LoginDialog()!;
            dialog.NameField!.Text = "Ivo";
            dialog.PasswordField!.Text = "wrong-password";
            dialog.LogIn();
        });
        // Waiting for this exact message proves that the server's refusal came back and that the
        // dialog is still open, since a closed dialog gives null.
        world.RunUntil(() => player.Read(() => player.LoginDialog()?.Message?.Content) == "The name or the password is wrong.", 60,
            "the refusal shown, not " + player.Read(() => player.LoginDialog()?.Message?.Content));
        Assert.Equal("", player.Read(() => player.Device.Settings.GetString(SignInSettings.LoggedTypeKey)));

        player.Do(() => player.LoginDialog()!.Cancel());
        // No frames are run after Cancel, so the dialog has to be gone as soon as the call
        // returns.
        Assert.Null(player.LoginDialog());
        Assert.False(player.InMenu);
        Assert.False(player.Read(() => player.SocialManager!.LoggedIn));
    }
}
