using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>
/// The friends window, the invitation dialog and an opponent's card as a player sees them. Set
/// DICEMARCH_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public class SocialWindowsTests(WindowFixture window)
{
    [WindowFact]
    public void TheFriendsWindowLightsAnOnlineFriendGreenAnOfflineOneRedAndOffersToWatchOneInAMatch()
    {
        window.Host.Supersample = 0;
        var shot = ShowMenuWith("friends", menu =>
        {
            var friends = menu.Device.Objects.ComponentsOf<FacebookFriendsMenu>().Single();
            friends.addPlayFabFriends(["p1", "p2", "p3"], ["Joanna Longfellow", "Bob", "Carol"], []);
            friends.updateFriendStatus(2, "p1");
            friends.updateFriendStatus(0, "p2");
            friends.updateFriendStatus(PlayFabFriendScript.InMatchStatus, "p3");
            friends.friendsObjects[1].FindChild("FriendAvatar")!.GetComponent<Image>()!.Picture = ArtLibrary.Current.Avatars[5];
        });

        // The status dots of the first two entries.
        var (r, g, b) = shot.At(419, 278);
        Assert.True(g > r + 60 && g > b + 30, $"the online dot is ({r},{g},{b}), not green");
        (r, g, b) = shot.At(419, 366);
        Assert.True(r > g + 60 && r > b + 30, $"the offline dot is ({r},{g},{b}), not red");
        Assert.True(shot.LightPixels(340, 240, 700, 280) > 200, "the first friend's name is missing");
        // A friend in a match shows a gold Watch where the others' green Challenge is.
        (r, g, b) = shot.AtCanvas(882, 450);
        Assert.True(r > 200 && g > 140 && b < 120, $"the Watch button is ({r},{g},{b}), not gold");
    }

    [WindowFact]
    public void TheInvitationSlidesInWithTheInviterAndTheStake()
    {
        window.Host.Supersample = 0;
        var shot = ShowMenuWith("invitation", menu =>
            menu.Device.Objects.ComponentsOf<PhotonChatListener>().Single().showInvitationDialog(new Invitation("ann-1", "Joanna", 2000, "12345678")));

        var (r, g, b) = shot.At(750, 236);
        Assert.True(g > r + 40, $"the join button is ({r},{g},{b}), not green");
        Assert.True(shot.LightPixels(420, 60, 900, 110) > 200, "the invitation's text is missing");
    }

    [WindowFact]
    public void ABotsCardShowsItsFiguresWithoutAnAddFriendButton()
    {
        window.Host.Supersample = 0;
        var device = window.Device!;
        using (device.Enter())
        {
            var gm = GameManager.Instance;
            gm.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord> { [MyPlayerData.CoinsKey] = new("10000"), [MyPlayerData.GamesPlayedKey] = new("3") });
            gm.gameSceneStarted = false;
            gm.nameMy = "Ann";
            OfflineMatch.Start(device, 4, MyGameMode.Classic, 500, ArtLibrary.Current.Avatars);
        }
        Run("wait 1.5");
        using (device.Enter())
        {
            var gui = device.Objects.ComponentsOf<GameGUIController>().Single();
            gui.ButtonClick(gui.playerObjects.First(p => p.isBot && p.id != gui.myId).id);
        }
        var shot = Capture("card", 0.6);
        using (device.Enter()) device.Scenes.LoadScene(GameScenes.FirstScene);

        var (r, g, b) = shot.At(640, 530);
        Assert.False(g > r + 40 && g > b + 20, $"the card shows a green add-friend button ({r},{g},{b}) for a bot");
        Assert.True(shot.LightPixels(520, 190, 860, 230) > 200, "the bot's name is missing");
    }

    private Screenshot ShowMenuWith(string name, Action<SceneObject> fill)
    {
        var device = window.Device!;
        using (device.Enter())
        {
            GameManager.Instance.nameMy = "Ann";
            device.Scenes.LoadScene(MenuSceneBuilder.SceneName);
        }
        // The menu opens on an interstitial; it can be closed after two seconds.
        Run("wait 2.3");
        using (device.Enter())
        {
            foreach (var advert in device.Objects.FindAll("HouseAdClose"))
                if (advert.ActiveInHierarchy) advert.GetComponent<Button>()?.Click();
        }
        Run("wait 0.5");
        using (device.Enter())
        {
            Assert.Equal(MenuSceneBuilder.SceneName, device.Scenes.ActiveScene);
            fill(device.Objects.FindIncludingInactive("Menu")!);
        }
        return Capture(name, 0.8);
    }

    // A script's wait holds back the step after it, so every script here ends with a picture.
    private void Run(string text)
    {
        var (steps, error) = ScriptParser.Parse(text + "\nscreenshot " + Path.Combine(window.Folder, "step.png"));
        Assert.Null(error);
        Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
    }

    private Screenshot Capture(string name, double wait)
    {
        string path = Path.Combine(window.Folder, name + ".png");
        var (steps, error) = ScriptParser.Parse($"wait {wait.ToString(CultureInfo.InvariantCulture)}\nscreenshot {path}");
        Assert.Null(error);
        Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
        if (Environment.GetEnvironmentVariable("DICEMARCH_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return Screenshot.Load(path);
    }
}
