using Dicemarch.EndToEnd.Tests.Social;
using Dicemarch.Engine;
using Dicemarch.Game.online;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>Entering running matches from outside them, against the real server.</summary>
[Collection(OnlineWorld.Collection)]
public class MatchEntryTests
{
    [Fact]
    public async Task WatchingAFriendWhoPlaysNoMatchShowsTheRoomsRefusalInTheJoinFailureWindowAndKeepsTheMenu()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 71);
        var bea = world.AddDevice("bea", seed: 72);
        world.SignInGuests(ann, bea);
        string friend = bea.PlayerId();
        // Friends, so the refusal is about the match and not about who may watch.
        world.AddFriendOnBackend(ann, bea);

        ann.Do(() => PlayFabManager.Current!.WatchFriend(friend));
        world.RunUntil(() => ann.Shows("FailedToJoinRoomWindow"), 10, "the refusal on ann's screen");

        var texts = ann.Read(() => Texts(ann.Device.Objects.Find("FailedToJoinRoomWindow")!));
        Assert.Contains("Your friend plays no match now.", texts);
        Assert.Equal(PlayFabManager.MenuScene, ann.ActiveScene);
        Assert.Null(ann.Game.matchResume);
        // Back in the lobby: a search may start at once.
        world.RunUntil(() => ann.Manager is { isInLobby: true, isInMaster: true }, 10, "ann in the lobby again");
        Assert.False(ann.Shows("MatchTitle"));
    }

    private static List<string> Texts(SceneObject root) =>
        [.. (root.GetComponent<Text>() is { } own ? [own.Content] : Array.Empty<string>()).Concat(root.Children.SelectMany(Texts))];
}
