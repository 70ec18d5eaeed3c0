using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;

namespace Dicemarch.Game.Tests.Social;

public class FriendsWindowTests
{
    /// <summary>
    /// Shortening starts at 14 characters, not 13: a longer name keeps its first 12 and gains three
    /// dots, while a 13-character name is left whole.
    /// </summary>
    [Theory]
    [InlineData("Thirteen char", "Thirteen char")]
    [InlineData("Fourteen chars", "Fourteen cha...")]
    [InlineData("", "")]
    [InlineData("A rather long player name", "A rather lon...")]
    public void LongNamesAreShortenedToTwelveCharacters(string name, string shown) =>
        Assert.Equal(shown, FacebookFriendsMenu.ShortName(name));

    /// <summary>
    /// ANN is found inside Joanna whatever the case. An entry without a name is hidden even when
    /// the search is empty.
    /// </summary>
    [Theory]
    [InlineData("Joanna", "ANN", true)]
    [InlineData("Joanna", "", true)]
    [InlineData("", "", false)]
    [InlineData("Bob", "ann", false)]
    public void TheSearchMatchesNamedEntriesByCaseInsensitiveSubstring(string name, string search, bool shown) =>
        Assert.Equal(shown, FacebookFriendsMenu.Matches(name, search));

    [Fact]
    public void TheFriendsButtonIsShownInTheMenu()
    {
        using var f = new SocialMenuFixture();
        Assert.True(f.Find("FriendsButton").ActiveInHierarchy);
    }

    [Fact]
    public void EntriesAreBuiltHiddenUntilNamedThenShowTheFullName()
    {
        using var f = new SocialMenuFixture();
        // An empty name means it is not known yet, so p1 and p3 start hidden.
        f.Do(() => f.Friends.addPlayFabFriends(["p1", "p2", "p3"], ["", "A rather long name", ""], []));
        f.Do(() => f.Friends.updateName(0, "Joanna Longfellow-Smith", "p1"));

        var entries = f.Friends.friendsObjects;
        Assert.True(f.Find(Game.scenes.FriendsWindowBuilder.WindowName).ActiveSelf);
        Assert.Equal(["p1", "p2", "p3"], entries.Select(e => e.GetComponent<PlayFabFriendScript>()!.playfabID));
        Assert.Equal([true, true, false], entries.Select(e => e.ActiveSelf));
        // A name that arrives through updateName is shown in full, while one given when the list
        // is built is shortened.
        Assert.Equal("Joanna Longfellow-Smith", Label(entries[0]));
        Assert.Equal("A rather lon...", Label(entries[1]));
    }

    [Fact]
    public void OnlineStatesLightTheDotOfTheirFriendOnly()
    {
        using var f = new SocialMenuFixture();
        f.Do(() => f.Friends.addPlayFabFriends(["p1", "p2", "p3"], ["Ann", "Bob", "Cy"], []));
        f.Do(() =>
        {
            f.Friends.updateFriendStatus(2, "p1");
            f.Friends.updateFriendStatus(1, "p2");
            f.Friends.updateFriendStatus(3, "p3");
        });

        var (ann, bob, cy) = (Script(f, 0), Script(f, 1), Script(f, 2));
        Assert.Equal(PlayFabFriendScript.OnlineText, ann.statusIndicatorText!.Content);
        Assert.Equal(PlayFabFriendScript.OnlineColour, ann.statusIndicator!.Color);
        Assert.Equal(PlayFabFriendScript.OfflineText, bob.statusIndicatorText!.Content);
        // A friend playing a match is online.
        Assert.Equal(PlayFabFriendScript.OnlineText, cy.statusIndicatorText!.Content);
        f.Do(() => f.Friends.updateFriendStatus(0, "p1"));
        Assert.Equal(PlayFabFriendScript.OfflineColour, ann.statusIndicator.Color);
    }

    [Fact]
    public void TheSearchBoxFiltersAsTypedOnTheWholeName()
    {
        using var f = new SocialMenuFixture();
        f.Do(() => f.Friends.addPlayFabFriends(["p1", "p2", "p3"], ["Bob", "Joanna Longfellow", ""], []));
        var entries = f.Friends.friendsObjects;

        // The label of this friend is cut to "Joanna Longf...", which does not contain the search
        // text, so a match proves that the whole name is searched.
        f.Do(() => f.Friends.filterInputField!.Insert("LONGFELLOW"));
        Assert.Equal([false, true, false], entries.Select(e => e.ActiveSelf));
        // The search text is still in the box, so a new name is filtered again at once and Bob's
        // entry appears.
        f.Do(() => f.Friends.updateName(0, "Bob Longfellow", "p1"));
        Assert.Equal([true, true, false], entries.Select(e => e.ActiveSelf));
        // Clearing the search brings back the named entries only; p3 has no name and stays hidden.
        f.Do(() => f.Friends.filterInputField!.Text = "");
        Assert.Equal([true, true, false], entries.Select(e => e.ActiveSelf));
    }

    [Fact]
    public void RemovingAsksFirstWithTheFriendsName()
    {
        using var f = new SocialMenuFixture();
        f.Do(() => f.Friends.addPlayFabFriends(["p1"], ["Joanna"], []));
        // The delete button only opens the dialog, and cancelling must leave the entry in place.
        f.Do(() => f.Friends.friendsObjects[0].FindChild("DeleteFriend")!.GetComponent<Button>()!.Click());

        Assert.True(f.Find("RemoveFriendDialog").ActiveSelf);
        Assert.Equal("Remove Joanna from your friends?", f.Friends.confirmDialogText!.Content);
        f.Do(() => f.Find("RemoveFriendCancel").GetComponent<Button>()!.Click());
        Assert.False(f.Find("RemoveFriendDialog").ActiveSelf);
        Assert.True(f.Friends.friendsObjects[0].ActiveSelf);
    }

    [Fact]
    public void ChallengingAFriendClosesTheWindowAndClosingDropsTheEntries()
    {
        using var f = new SocialMenuFixture();
        f.Do(() => f.Friends.addPlayFabFriends(["p1"], ["Joanna"], []));
        // Typing first gives the box some text, so the check below can show that closing clears
        // it.
        f.Do(() => f.Friends.filterInputField!.Insert("jo"));
        f.Do(() => f.Friends.friendsObjects[0].FindChild("InviteFriendButton")!.GetComponent<Button>()!.Click());

        Assert.False(f.Find(Game.scenes.FriendsWindowBuilder.WindowName).ActiveSelf);
        Assert.Empty(f.Friends.friendsObjects);
        Assert.Equal("", f.Friends.filterInputField!.Text);
        // The entries must leave the scene list as well as friendsObjects, or old rows would
        // remain when the window opens again.
        Assert.Empty(f.Find("FriendsList").FindChild("Content")!.Children);
    }

    [Fact]
    public void AFriendInAMatchCanBeWatchedNotChallengedUntilTheMatchIsOver()
    {
        using var f = new SocialMenuFixture();
        var watched = new List<string>();
        f.Do(() =>
        {
            f.Friends.watchFriend = watched.Add;
            f.Friends.addPlayFabFriends(["p1", "p2"], ["Ann", "Bob"], []);
            f.Friends.updateFriendStatus(PlayFabFriendScript.InMatchStatus, "p1");
            f.Friends.updateFriendStatus(2, "p2");
        });
        var (ann, bob) = (f.Friends.friendsObjects[0], f.Friends.friendsObjects[1]);
        Assert.True(ann.FindChild("WatchFriendButton")!.ActiveSelf);
        Assert.False(ann.FindChild("InviteFriendButton")!.ActiveSelf);
        Assert.Equal(PlayFabFriendScript.OnlineText, Script(f, 0).statusIndicatorText!.Content);
        Assert.False(bob.FindChild("WatchFriendButton")!.ActiveSelf);
        Assert.True(bob.FindChild("InviteFriendButton")!.ActiveSelf);

        f.Do(() => ann.FindChild("WatchFriendButton")!.GetComponent<Button>()!.Click());
        Assert.Equal(["p1"], watched);

        f.Do(() => f.Friends.updateFriendStatus(2, "p1"));
        Assert.False(ann.FindChild("WatchFriendButton")!.ActiveSelf);
        Assert.True(ann.FindChild("InviteFriendButton")!.ActiveSelf);
    }

    /// <summary>
    /// Reads the label as displayed, which may be shortened; the search works on the full name.
    /// </summary>
    private static string Label(SceneObject entry) => entry.FindChild("FriendName")!.GetComponent<Text>()!.Content;

    private static PlayFabFriendScript Script(SocialMenuFixture f, int i) => f.Friends.friendsObjects[i].GetComponent<PlayFabFriendScript>()!;
}
