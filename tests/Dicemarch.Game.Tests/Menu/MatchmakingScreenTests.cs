/*
 * Checks the matchmaking screen: searching slots, arriving opponents, the private room's code,
 * cancelling and the messages for a long wait. OnScreen loads the menu, sets the game type on the
 * shared GameManager and opens the screen as the menu would. Arrive and calls through
 * IMatchmakingScreen then take the part of the online side. The screen reads its data from
 * GameManager, so a test has to fill that in before it tells the screen about a change.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Menu;

public class MatchmakingScreenTests
{
    /// <summary>
    /// The type and JoinedByID are set before MatchPlayer, which lays out the screen from them. The
    /// run afterwards lets it finish opening, and the caller disposes the fixture.
    /// </summary>
    private static MenuFixture OnScreen(MyGameType type, bool joinedById = false)
    {
        var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Do(() =>
        {
            var gm = GameManager.Instance;
            gm.type = type;
            gm.JoinedByID = joinedById;
            ((IMatchmakingOpener)gm.matchPlayerObject!).MatchPlayer();
        });
        f.Run(0.3);
        return f;
    }

    /// <summary>
    /// Seats an opponent the way the online side does: id, name and avatar go into the slot first,
    /// and PlayerJoined then makes the screen show them. Calling it earlier would show whatever the
    /// slot held before.
    /// </summary>
    private static void Arrive(MenuFixture f, int slot, string id, Picture picture) => f.Do(() =>
    {
        var gm = GameManager.Instance;
        gm.opponentsIDs[slot] = id;
        gm.opponentsNames[slot] = "Guest123456";
        gm.opponentsAvatars[slot] = picture;
        ((IMatchmakingScreen)gm.controlAvatars!).PlayerJoined(slot, id);
    });

    [Theory]
    [InlineData(MyGameType.TwoPlayer, 1)]
    [InlineData(MyGameType.FourPlayer, 3)]
    public void EachSeatToFillSearchesUntilSomeoneTakesIt(MyGameType type, int searching)
    {
        using var f = OnScreen(type);
        Assert.True(f.Shown(MatchmakingScreenBuilder.CanvasName));
        // There are three opponent slots whatever the type; a two-player search uses slot 0 only,
        // so 1 and 2 must stay without an indicator.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i < searching, f.Shown($"SearchIndicator{i}"));
            Assert.False(f.Shown($"OppoAvatar{i}"));
            Assert.False(f.Shown($"InviteButton{i}"));
        }
        Assert.False(f.Shown("RoomIDObject"));
        // The local player counts too: one opponent makes 2, three make 4.
        Assert.Equal(type == MyGameType.TwoPlayer ? 2 : 4, f.Read(() => GameManager.Instance.requiredPlayers));

        var bot = f.Read(() => ArtLibraryAvatar(3));
        Arrive(f, 0, "_BOT0", bot);
        Assert.True(f.Shown("OppoAvatar0"));
        Assert.False(f.Shown("SearchIndicator0"));
        // Compares the object itself, so the slot must show the very picture it was handed and not
        // some default.
        Assert.Same(bot, f.Find("OppoAvatarImage0").GetComponent<Image>()!.Picture);
        Assert.Equal("Guest123456", f.TextOf("OppoName0"));
        // The count goes from 0 to 1 for the opponent alone, since this test enters no room that
        // would count the local player.
        Assert.Equal(1, f.Read(() => GameManager.Instance.currentPlayersCount));
        // One arrival must not stop the search in the other slots.
        for (int i = 1; i < searching; i++) Assert.True(f.Shown($"SearchIndicator{i}"));
    }

    [Fact]
    public void AFourPlayerSearchAfterATwoPlayerOneSearchesInEverySlotAgain()
    {
        using var f = OnScreen(MyGameType.TwoPlayer);
        // Slot 0 is filled first, so that leftovers from the earlier search would show in the
        // second one.
        Arrive(f, 0, "_BOT0", f.Read(() => ArtLibraryAvatar(1)));
        f.Do(() =>
        {
            var gm = GameManager.Instance;
            gm.resetAllData();
            // The type is set after the reset, so the reset cannot undo it before the screen opens
            // again.
            gm.type = MyGameType.FourPlayer;
            ((IMatchmakingOpener)gm.matchPlayerObject!).MatchPlayer();
        });
        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.Shown($"SearchIndicator{i}"));
            Assert.False(f.Shown($"OppoAvatar{i}"));
        }
    }

    [Fact]
    public void APrivateRoomsCreatorSeesTheCodeAndSharesItThroughTheClipboard()
    {
        using var f = OnScreen(MyGameType.Private);
        Assert.True(f.Shown("RoomIDObject"));
        // The code is not known yet when the screen opens, so a waiting text holds its place until
        // updateRoomID.
        Assert.Equal(ControlAvatars.FetchingText, f.TextOf("RoomIDText"));
        for (int i = 0; i < 3; i++) Assert.True(f.Shown($"InviteButton{i}"));
        Assert.True(f.Shown("StartPrivateButton"));
        // The start button can be seen from the beginning but works only after
        // SetStartButtonInteractable(true), at the end of this test.
        Assert.False(f.Interactable("StartPrivateButton"));
        Assert.False(f.Shown("CancelSearchButton"));

        var screen = f.Read(() => (IMatchmakingScreen)GameManager.Instance.controlAvatars!);
        f.Do(() => screen.updateRoomID("40917328"));
        Assert.Equal("40917328", f.TextOf("RoomIDText"));
        // The code is stored on GameManager as well as shown.
        Assert.Equal("40917328", f.Read(() => GameManager.Instance.privateRoomID));

        f.Tap("ShareCodeButton");
        string clipboard = f.Read(() => f.Device.Platform.GetClipboard())!;
        // Only the start of the message is compared; what follows the last colon is left open.
        Assert.StartsWith("Join me in Dicemarch. My PRIVATE ROOM CODE is: 40917328\n\nDownload Dicemarch from: ", clipboard);
        Assert.True(f.Shown("Toast"));
        Assert.Equal(ControlAvatars.CodeCopiedText, f.TextOf("ToastText"));
        // Three seconds are enough for the toast to go away by itself.
        f.Run(3);
        Assert.False(f.Shown("Toast"));

        // An opponent who leaves frees the seat and its invite comes back.
        Arrive(f, 1, "friend", f.Read(() => ArtLibraryAvatar(2)));
        Assert.False(f.Shown("InviteButton1"));
        // Leaving undoes what Arrive did: the avatar goes, the invite button returns, the slot's
        // id becomes null and the count drops from 1 to 0.
        f.Do(() => screen.PlayerDisconnected(1));
        Assert.True(f.Shown("InviteButton1"));
        Assert.False(f.Shown("OppoAvatar1"));
        Assert.Null(f.Read(() => GameManager.Instance.opponentsIDs[1]));
        Assert.Equal(0, f.Read(() => GameManager.Instance.currentPlayersCount));
        f.Do(() => screen.SetStartButtonInteractable(true));
        Assert.True(f.Interactable("StartPrivateButton"));
    }

    [Fact]
    public void CancellingARandomSearchClosesTheScreenThreeSecondsLater()
    {
        using var f = OnScreen(MyGameType.TwoPlayer);
        // The cancel button is turned on from outside the screen, so it has to be enabled before
        // it can be tapped.
        f.Do(() => ((IMatchmakingOpener)GameManager.Instance.matchPlayerObject!).setBackButton(true));
        Assert.True(f.Shown("CancelSearchButton"));
        f.Tap("CancelSearchButton");
        Assert.False(f.Shown("CancelSearchButton"));
        // The screen must still be up after 2.8 seconds and gone after 2.8 + 0.6 = 3.4, which puts
        // the closing at about three seconds. The button goes at once, so a second tap is not
        // possible in between.
        f.Run(2.8);
        Assert.True(f.Shown(MatchmakingScreenBuilder.CanvasName));
        f.Run(0.6);
        Assert.False(f.Shown(MatchmakingScreenBuilder.CanvasName));
    }

    [Fact]
    public void EscapeCancelsTheSearchAsTheCancelButtonDoes()
    {
        using var f = OnScreen(MyGameType.TwoPlayer);
        f.Do(() => ((IMatchmakingOpener)GameManager.Instance.matchPlayerObject!).setBackButton(true));
        f.Do(() => f.Device.Input.PressKey(Key.Escape));
        Assert.False(f.Shown("CancelSearchButton"));
        // The search takes the key for itself, so Escape must not also reach the question about
        // quitting.
        Assert.Null(f.Read(() => f.Device.Objects.Find(QuitDialogBuilder.DialogName)));
        // The same three-second delay as with the button, passed in one run.
        f.Run(3.4);
        Assert.False(f.Shown(MatchmakingScreenBuilder.CanvasName));
    }

    [Fact]
    public void AJoinFailureShowsItsWindowWhoseOkLeavesTheScreen()
    {
        using var f = OnScreen(MyGameType.Private, joinedById: true);
        // The failure is reported straight to the screen, as there is no real room here that could
        // refuse.
        f.Do(() => ((IMatchmakingScreen)GameManager.Instance.controlAvatars!).ShowJoinFailed("room closed"));
        f.Run(0.3);
        Assert.True(f.Shown("FailedToJoinRoomWindow"));
        f.Tap("FailedToJoinOk");
        f.Run(0.3);
        Assert.False(f.Shown(MatchmakingScreenBuilder.CanvasName));
    }

    [Fact]
    public void AFullServerTurnsTheSearchIntoAWaitUntilARoomIsFound()
    {
        using var f = OnScreen(MyGameType.TwoPlayer);
        // Reads the label anew on every call, so the three checks see its current text; slot 0 is
        // the one a two-player search uses.
        string Label() => f.Read(() => ((ControlAvatars)GameManager.Instance.controlAvatars!).SearchLabel[0]!.Content);
        Assert.Equal("Searching", Label());

        f.Do(() => ((IMatchmakingScreen)GameManager.Instance.controlAvatars!).ShowSearchWaiting(true));
        Assert.Equal("Waiting", Label());
        // A full server is not a failed join, so the search goes on and no window gets in the way.
        Assert.False(f.Shown("FailedToJoinRoomWindow"));

        f.Do(() => ((IMatchmakingScreen)GameManager.Instance.controlAvatars!).ShowSearchWaiting(false));
        Assert.Equal("Searching", Label());
    }

    [Fact]
    public void TheLastSeatTakenTurnsTheLongWaitIntoTheStart()
    {
        using var f = OnScreen(MyGameType.TwoPlayer);
        f.Do(() => GameManager.Instance.currentPlayersCount = 1); // the local player, as entering the room counts it
        // The message for a long wait is up after 10.5 seconds with a seat still free.
        f.Run(10.5);
        Assert.True(f.Shown("LongTimeMessage"));
        Assert.Equal(MatchmakingScreenBuilder.LongWaitText, f.TextOf("LongTimeMessage"));

        // This raises the count from 1 to the required 2, and with no seat left the long-wait text
        // has to give way to the starting text.
        Arrive(f, 0, "_BOT0", ArtLibraryAvatar(2));
        f.Run(0.5);
        Assert.Equal(ControlAvatars.StartingText, f.TextOf("LongTimeMessage"));
        Assert.Equal(ControlAvatars.StartingTitle, f.TextOf("MatchTitle"));
        // Once the match is about to start, the search can no longer be cancelled.
        Assert.False(f.Shown("CancelSearchButton"));
    }

    [Fact]
    public void ASeatTakenBeforeTheLongWaitKeepsStillLookingAway()
    {
        using var f = OnScreen(MyGameType.TwoPlayer);
        f.Do(() => GameManager.Instance.currentPlayersCount = 1);
        Arrive(f, 0, "_BOT0", ArtLibraryAvatar(2));
        // Eleven seconds go past the point where the other test sees the long-wait message, so a
        // timer still running would replace the starting text here.
        f.Run(11);
        Assert.Equal(ControlAvatars.StartingText, f.TextOf("LongTimeMessage"));
    }

    private static Picture ArtLibraryAvatar(int index) => Dicemarch.Game.scenes.art.ArtLibrary.Current.Avatars[index];
}
