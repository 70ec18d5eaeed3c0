/*
 * Exercises the chat service through real clients: private messages, status subscriptions and
 * channels. Each test connects several ChatPlayers to the server shared by the class, sends
 * requests with Do or Try, and waits with main.Until for what should arrive. To show that
 * something was not delivered, the status test waits for a later event that is delivered and then
 * looks through what came before it.
 */
using Dicemarch.Protocol.Chat;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class ChatServiceTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the players of one test share this object and
    /// other tests have their own.
    /// </summary>
    private readonly TestMainThread main = new();

    [Fact]
    public async Task A_private_message_arrives_stamped_with_its_sender_and_an_absent_recipient_is_reported()
    {
        await using var ann = new ChatPlayer(server, main, "ann");
        await using var bob = new ChatPlayer(server, main, "bob");
        await ann.ConnectAsync();
        await bob.ConnectAsync();
        const string invite = "INVITE_TO_PLAY_PRIVATE;Ann;500;01234567";

        await ann.Do((ok, fail) => ann.Client.SendPrivateMessage(bob.Id, invite, ok, fail));
        // Success of the request does not by itself mean that both deliveries have been handled,
        // so the test waits for the two lists to fill.
        await main.Until(() => bob.Private.Count == 1 && ann.Private.Count == 1, "the message and its copy");
        Assert.Equal(new ChatMessage(ann.Id, bob.Id, invite), bob.Private[0]);
        // The sender gets its own copy, stamped as its own, which the game knows to ignore.
        Assert.Equal(ann.Id, ann.Private[0].Sender);

        var absent = await ann.Try((ok, fail) => ann.Client.SendPrivateMessage("nobody-" + Guid.NewGuid().ToString("N"), "hello", ok, fail));
        Assert.Equal(ChatError.RecipientOffline, absent?.Code);
        // Bob is connected here, so it is the 5000 characters that get this refused, not an absent
        // recipient.
        var tooLong = await ann.Try((ok, fail) => ann.Client.SendPrivateMessage(bob.Id, new string('x', 5000), ok, fail));
        Assert.Equal(ChatError.InvalidRequest, tooLong?.Code);
    }

    [Fact]
    public async Task Status_changes_reach_exactly_those_who_registered_for_them()
    {
        await using var watcher = new ChatPlayer(server, main, "watcher");
        await using var friend = new ChatPlayer(server, main, "friend");
        await using var bystander = new ChatPlayer(server, main, "bystander");
        await using var other = new ChatPlayer(server, main, "other");
        // Connecting alone does not make a player Online to others: the watcher below still sees
        // the friend as Offline until SetOnlineStatus is called.
        foreach (var p in new[] { watcher, friend, bystander, other }) await p.ConnectAsync();

        await watcher.Do((ok, fail) => watcher.Client.AddFriends([friend.Id], ok, fail));
        // Registering reports the friend's current status straight away, which makes this the
        // first of the three statuses counted below.
        await watcher.WaitForStatus(friend.Id, ChatStatus.Offline);
        await bystander.Do((ok, fail) => bystander.Client.AddFriends([other.Id], ok, fail));

        await friend.Do((ok, fail) => friend.Client.SetOnlineStatus(ChatStatus.Online, null, ok, fail));
        await watcher.WaitForStatus(friend.Id, ChatStatus.Online);
        await friend.Do((ok, fail) => friend.Client.SetOnlineStatus(1, "away", ok, fail));
        // The three are Offline from registering, Online, and then 1 with its text; the exact
        // count also shows that none was sent twice.
        await main.Until(() => watcher.Statuses.Count == 3, "the third status");
        Assert.Equal(new StatusUpdate(friend.Id, 1, "away"), watcher.Statuses[^1]);

        // The bystander's own friend speaks after the friend did: had the friend's changes been
        // sent to the bystander, they would have arrived first.
        await other.Do((ok, fail) => other.Client.SetOnlineStatus(ChatStatus.Online, null, ok, fail));
        await bystander.WaitForStatus(other.Id, ChatStatus.Online);
        Assert.DoesNotContain(bystander.Statuses, s => s.UserId == friend.Id);

        // From here the watcher follows other instead of friend, so the friend's next change, to
        // 7, must not reach it.
        await watcher.Do((ok, fail) => watcher.Client.RemoveFriends([friend.Id], ok, fail));
        await watcher.Do((ok, fail) => watcher.Client.AddFriends([other.Id], ok, fail));
        await friend.Do((ok, fail) => friend.Client.SetOnlineStatus(7, null, ok, fail));
        // Closing the client is itself a status change: both followers see Offline without any
        // SetOnlineStatus call. It comes after the friend's 7, so once the watcher has seen it, a
        // wrongly sent 7 should be in the list already.
        await other.Client.DisposeAsync();
        await watcher.WaitForStatus(other.Id, ChatStatus.Offline);
        await bystander.WaitForStatus(other.Id, ChatStatus.Offline);
        Assert.DoesNotContain(watcher.Statuses, s => s.Status == 7);
    }

    [Fact]
    public async Task Channel_messages_reach_the_subscribers_and_publishing_needs_a_subscription()
    {
        // A new name for each run keeps subscribers and messages of other tests on the shared
        // server out of this channel.
        string channel = "invitationsChannel-" + Guid.NewGuid().ToString("N");
        await using var a = new ChatPlayer(server, main, "a");
        await using var b = new ChatPlayer(server, main, "b");
        await using var outsider = new ChatPlayer(server, main, "outsider");
        foreach (var p in new[] { a, b, outsider }) await p.ConnectAsync();
        await a.Do((ok, fail) => a.Client.Subscribe(channel, ok, fail));
        await b.Do((ok, fail) => b.Client.Subscribe(channel, ok, fail));

        await a.Do((ok, fail) => a.Client.Publish(channel, "hello", ok, fail));
        // The publisher is a subscriber as well and gets its own message back.
        await main.Until(() => a.Channel.Count == 1 && b.Channel.Count == 1, "the channel message");
        Assert.Equal(new ChatMessage(a.Id, channel, "hello"), b.Channel[0]);

        // The outsider is connected but never subscribed, so both its own publish is refused and
        // the earlier message must be missing from its list.
        var refused = await outsider.Try((ok, fail) => outsider.Client.Publish(channel, "spam", ok, fail));
        Assert.Equal(ChatError.NotSubscribed, refused?.Code);
        Assert.Empty(outsider.Channel);
    }
}
