/*
 * Checks joining a private room by its code, from typing the digits to the matchmaking screen or a
 * refusal. OnCodeDialog opens the dialog and replaces its two room calls with ones that use an
 * in-memory Lobby, so the tests choose which rooms exist and see which name was joined. The dialog
 * first looks the room up, then judges whether it is open and affordable, and only then joins. The
 * tests differ in the rooms they add and in the coins the player has.
 */
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Menu;

public class CodeDialogTests
{
    /// <summary>
    /// Rooms is what a lookup can find; the other two lists record what the dialog asked for, in
    /// order.
    /// </summary>
    private sealed class Lobby
    {
        public List<LobbyRoom> Rooms { get; } = [];
        public List<string> Joined { get; } = [];
        public List<string> LookedUp { get; } = [];
    }

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which the tests do with a using
    /// on their second line.
    /// </summary>
    private static (MenuFixture Fixture, Lobby Lobby) OnCodeDialog(int coins)
    {
        var f = new MenuFixture(coins);
        f.Load(MenuSceneBuilder.SceneName);
        var lobby = new Lobby();
        var dialog = f.Component<EnterPrivateCodeDialogController>();
        // Both calls are replaced before the dialog is opened, so it never reaches a room service.
        dialog.LookUpRoom = (code, answer) =>
        {
            lobby.LookedUp.Add(code);
            // The answer comes at once, inside the call, and is null when no room has that name.
            answer(lobby.Rooms.FirstOrDefault(r => r.Name == code));
        };
        dialog.JoinRoomByName = lobby.Joined.Add;
        f.Tap("PrivateRoomTile");
        f.Tap("JoinByCodeButton");
        f.Run(0.3);
        return (f, lobby);
    }

    /// <summary>
    /// A null stake leaves "pc" out of the room's properties altogether, which is a different case
    /// from a value that is there but cannot be used, such as "lots".
    /// </summary>
    private static LobbyRoom Room(string name, object? stake) =>
        new(name, 1, 4, true, stake is null ? new Dictionary<string, object>() : new Dictionary<string, object> { ["pc"] = stake });

    [Fact]
    public void JoinWaitsForTheEighthDigitAndTheHintShowsUntilThen()
    {
        var (f, _) = OnCodeDialog(5000);
        using var _ = f;
        Assert.False(f.Shown("CodeHint"));
        Assert.False(f.Interactable("JoinButton"));
        // Eight characters are typed but the letter is dropped, so only seven digits count and
        // Join stays off.
        f.Type("RoomCodeInput", "12a34567");
        Assert.Equal("1234567", f.TextOf("RoomCodeInput"));
        Assert.True(f.Shown("CodeHint"));
        Assert.Equal(MenuDialogsBuilder.CodeHintText, f.TextOf("CodeHint"));
        Assert.False(f.Interactable("JoinButton"));
        // Only the 8 fits; the 9 is cut off because a code ends at eight digits.
        f.Type("RoomCodeInput", "89");
        Assert.Equal("12345678", f.TextOf("RoomCodeInput"));
        Assert.False(f.Shown("CodeHint"));
        Assert.True(f.Interactable("JoinButton"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("other")]
    [InlineData("closed")]
    public void AnUnknownCodeOrAClosedRoomShowTheFailure(string? lobbyHas)
    {
        var (f, lobby) = OnCodeDialog(5000);
        using var _ = f;
        // Three ways to fail: no room at all, a room under another code, and the right room but
        // closed. The first two answer the lookup with null, the last one with a room whose IsOpen
        // is false.
        if (lobbyHas == "other") lobby.Rooms.Add(Room("87654321", 500));
        if (lobbyHas == "closed") lobby.Rooms.Add(Room("12345678", 500) with { IsOpen = false });
        f.Type("RoomCodeInput", "12345678");
        f.Tap("JoinButton");
        f.Run(0.3);
        Assert.True(f.Shown(MenuDialogsBuilder.JoinFailedDialogName));
        Assert.Empty(lobby.Joined);
        Assert.False(f.Shown(MatchmakingScreenBuilder.CanvasName));
        // One dialog at a time: the failure stands alone, and OK brings the code back to correct.
        Assert.False(f.Shown(MenuDialogsBuilder.CodeDialogName));
        Assert.False(f.Shown(SetupScreenBuilder.ScreenName));
        f.Tap("JoinFailedOk");
        f.Run(0.3);
        Assert.False(f.Shown(MenuDialogsBuilder.JoinFailedDialogName));
        Assert.True(f.Shown(MenuDialogsBuilder.CodeDialogName));
        // The typed code has to survive the failure, so the player can correct a digit instead of
        // starting again.
        Assert.Equal("12345678", f.TextOf("RoomCodeInput"));
        Assert.True(f.Interactable("JoinButton"));
        f.Tap(MenuDialogsBuilder.CodeDialogName + "Close");
        f.Run(0.3);
        Assert.False(f.Shown(MenuDialogsBuilder.CodeDialogName));
        Assert.True(f.Shown(SetupScreenBuilder.ScreenName));
    }

    [Fact]
    public void TheCodeDialogTakesThePlaceOfTheSetupScreen()
    {
        var (f, _) = OnCodeDialog(5000);
        using var _ = f;
        Assert.True(f.Shown(MenuDialogsBuilder.CodeDialogName));
        Assert.False(f.Shown(SetupScreenBuilder.ScreenName));
    }

    [Fact]
    public void ARoomAboveThePlayersCoinsShowsTheCoinsDialogAndJoinsNothing()
    {
        var (f, lobby) = OnCodeDialog(5000);
        using var _ = f;
        // The stake of 10000 is above the player's 5000 coins, while the room itself is open and
        // the code is right.
        lobby.Rooms.Add(Room("12345678", 10000));
        f.Type("RoomCodeInput", "12345678");
        f.Tap("JoinButton");
        f.Run(0.3);
        Assert.Empty(lobby.Joined);
        // The room's stake is stored even though the join is refused.
        Assert.Equal(10000, f.Read(() => GameManager.Instance.payoutCoins));
        Assert.True(f.Shown(MenuDialogsBuilder.NotEnoughCoinsName));
        Assert.False(f.Shown(MatchmakingScreenBuilder.CanvasName));
        Assert.False(f.Shown(MenuDialogsBuilder.JoinFailedDialogName));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-500)]
    [InlineData("lots")]
    public void ARoomWithoutAReadableStakeCannotBeJoined(object? stake)
    {
        // Ten million coins would cover any ordinary stake, so the refusal must come from the
        // stake being unreadable.
        var (f, lobby) = OnCodeDialog(10_000_000);
        using var _ = f;
        lobby.Rooms.Add(Room("12345678", stake));
        f.Type("RoomCodeInput", "12345678");
        f.Tap("JoinButton");
        f.Run(0.3);
        Assert.Empty(lobby.Joined);
        // A missing, negative or non-numeric stake counts as int.MaxValue, more than the player
        // has, so the check for coins refuses the room without a special case.
        Assert.Equal(int.MaxValue, f.Read(() => GameManager.Instance.payoutCoins));
        Assert.True(f.Shown(MenuDialogsBuilder.NotEnoughCoinsName));
    }

    [Fact]
    public void AnAffordableRoomIsJoinedByNameAndTheMatchmakingScreenOpensAsAJoiner()
    {
        var (f, lobby) = OnCodeDialog(5000);
        using var _ = f;
        // A cheaper room with another code comes first in the list, so taking the first room or
        // its stake of 100 would show up below.
        lobby.Rooms.Add(Room("11111111", 100));
        lobby.Rooms.Add(Room("12345678", 2000));
        f.Type("RoomCodeInput", "12345678");
        f.Tap("JoinButton");
        f.Run(0.3);
        Assert.Equal(["12345678"], lobby.Joined);
        // One tap makes one lookup, and typing the digits makes none.
        Assert.Equal(["12345678"], lobby.LookedUp);
        var gm = f.Read(() => GameManager.Instance);
        Assert.True(gm.JoinedByID);
        // The match is played for the found room's stake, 2000, which the 5000 coins cover.
        Assert.Equal(2000, gm.payoutCoins);
        Assert.True(f.Shown(MatchmakingScreenBuilder.CanvasName));
        Assert.False(f.Shown(MenuDialogsBuilder.CodeDialogName));
        // A joiner sees neither the code nor invite buttons.
        Assert.False(f.Shown("RoomIDObject"));
        Assert.False(f.Shown("InviteButton0"));
    }
}
