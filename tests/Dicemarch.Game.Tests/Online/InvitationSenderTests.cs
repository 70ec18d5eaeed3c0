/*
 * Checks how InvitationInbox turns a received text into an offered Invitation: the sender has to
 * be on the friends list, and the name shown comes from the sender's profile instead of the text.
 * The nested Inbox joins the checker to a ScriptedBackend, whose replies wait in a queue. A test
 * must therefore release them, with AnswerAll or by hand, before it looks at Offered.
 */
using Dicemarch.Game.online;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Online;

public class InvitationSenderTests
{
    private sealed class Inbox : IDisposable
    {
        private readonly TestDevice device = new();

        public Inbox()
        {
            Backend.Friends.Add("ann-1");
            Backend.Names["ann-1"] = "Ann";
            // This profile name matches the one claimed in the text, but the id is not in Friends,
            // so the case shows that a matching name does not make up for a missing friendship.
            Backend.Names["mallory-9"] = "Alice";
            Checker = new InvitationInbox(Backend, device.Device.Log);
        }

        public ScriptedBackend Backend { get; } = new();
        public InvitationInbox Checker { get; }
        public List<Invitation> Offered { get; } = [];

        public void Receive(string sender, string text) => Checker.Receive(sender, text, Offered.Add);

        public void Dispose() => device.Dispose();
    }

    /// <summary>
    /// In the third case the name "A;B" holds the separator itself, yet stake 2000 and code
    /// 00123456 must come out right. The code is kept as a string, so its leading zeros survive.
    /// </summary>
    [Theory]
    [InlineData("mallory-9", "INVITE_TO_PLAY_PRIVATE;Alice;5000;12345678", null, 0, null)]
    [InlineData("ann-1", "INVITE_TO_PLAY_PRIVATE;Alice;5000;12345678", "Ann", 5000, "12345678")]
    [InlineData("ann-1", "INVITE_TO_PLAY_PRIVATE;A;B;2000;00123456", "Ann", 2000, "00123456")]
    [InlineData("bob-2", "INVITE_TO_PLAY_PRIVATE;Bob;100;87654321", null, 0, null)]
    public void OnlyAFriendsInvitationIsOfferedAndUnderTheNameInTheSendersProfile(string sender, string text, string? shownName, int stake, string? room)
    {
        using var inbox = new Inbox();
        inbox.Receive(sender, text);
        inbox.Backend.AnswerAll();

        if (shownName is null) Assert.Empty(inbox.Offered);
        else Assert.Equal([new Invitation(sender, shownName, stake, room!)], inbox.Offered);
    }

    [Fact]
    public void AFriendWithoutAReadableNameIsShownAsAFriendAndAFailedFriendsListOffersNothing()
    {
        using var inbox = new Inbox();
        inbox.Backend.Names.Remove("ann-1");
        inbox.Receive("ann-1", "INVITE_TO_PLAY_PRIVATE;Alice;5000;12345678");
        inbox.Backend.AnswerAll();
        Assert.Equal(InvitationInbox.UnnamedFriend, Assert.Single(inbox.Offered).InviterName);

        inbox.Backend.FriendsListFails = true;
        inbox.Receive("ann-1", "INVITE_TO_PLAY_PRIVATE;Ann;700;11111111");
        inbox.Backend.AnswerAll();
        // The one entry is still the first invitation; the failed friends list added nothing.
        Assert.Single(inbox.Offered);
    }

    [Fact]
    public void AnOlderInvitationWhoseCheckEndsLastDoesNotReplaceTheNewerOne()
    {
        using var inbox = new Inbox();
        inbox.Backend.Friends.Add("cat-3");
        inbox.Backend.Names["cat-3"] = "Cat";
        inbox.Receive("ann-1", "INVITE_TO_PLAY_PRIVATE;Ann;100;11111111");
        inbox.Receive("cat-3", "INVITE_TO_PLAY_PRIVATE;Cat;200;22222222");

        // The newer invitation's friends list answers first, then its profile; the older one's after.
        var older = inbox.Backend.Pending[0];
        // Taking the older request out of the queue keeps AnswerAll from running it with the newer
        // one's replies.
        inbox.Backend.Pending.RemoveAt(0);
        inbox.Backend.AnswerAll();
        older();
        inbox.Backend.AnswerAll();

        Assert.Equal(["22222222"], inbox.Offered.Select(i => i.RoomCode));
    }
}
