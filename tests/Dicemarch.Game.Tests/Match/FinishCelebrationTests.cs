/*
 * Checks how the finish window tells the local player the result: headline, subtitle, marked row,
 * rising prize and confetti. The first test calls HeadlineFor directly; the others start a match,
 * wait until the players are ready, and open the window by hand with a chosen finishing order
 * instead of playing to the end. LocalPlayerId is set before showWindow, and one host step follows
 * so that the celebration has filled its texts. The order of the seats passed in decides the
 * places, so putting the local seat first makes a win.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;

namespace Dicemarch.Game.Tests.Match;

public class FinishCelebrationTests
{
    /// <summary>
    /// Second place depends on whether it pays: with a prize it gets its own headline, without one
    /// it counts as lost. First place wins either way, and a null place gives the neutral headline.
    /// </summary>
    [Theory]
    [InlineData(1, false, FinishCelebration.Won)]
    [InlineData(1, true, FinishCelebration.Won)]
    [InlineData(2, true, FinishCelebration.Second)]
    // In a two-seat match second place wins nothing.
    [InlineData(2, false, FinishCelebration.Lost)]
    [InlineData(3, true, FinishCelebration.Lost)]
    [InlineData(4, true, FinishCelebration.Lost)]
    [InlineData(null, true, FinishCelebration.Neutral)]
    public void TheHeadlineSaysHowTheMatchWentForTheLocalPlayer(int? place, bool secondPays, string headline) =>
        Assert.Equal(headline, FinishCelebration.HeadlineFor(place, secondPays));

    [Fact]
    public void WithFourRowsTheWindowHasNoRoomForTheLineUnderTheHeadline()
    {
        using var f = new MatchSceneFixture(seed: 7);
        var gui = f.StartMatch(4, MyGameMode.Classic);
        // Stops the test here if the seats are not ready within the limit, so later failures
        // concern the window itself.
        Assert.True(f.Host.RunUntil(() => gui.AllPlayersReady, 5));
        var window = f.Find("FinishWindow").GetComponent<GameFinishWindowController>()!;
        using (f.Device.Enter())
        {
            var seats = gui.playerObjects;
            window.LocalPlayerId = gui.myId;
            // False sorts before true, so the local seat comes first and the others keep their
            // order. The last two arguments are the first and second prizes.
            window.showWindow([.. seats.OrderBy(s => s.id != gui.myId)], [], 1500, 500);
        }
        f.Host.Step();
        var celebration = window.GetComponent<FinishCelebration>()!;
        Assert.Equal(FinishCelebration.Won, celebration.Headline!.Content);
        // The subtitle object exists but is switched off, so the headline is the only line above
        // the four rows.
        Assert.False(celebration.Subtitle!.Owner.ActiveSelf);
    }

    [Fact]
    public void AWinIsCelebratedTheOwnRowMarkedAndThePrizeCountsUpToWhatWasWon()
    {
        using var f = new MatchSceneFixture(seed: 6);
        var gui = f.StartMatch(2, MyGameMode.Classic);
        Assert.True(f.Host.RunUntil(() => gui.AllPlayersReady, 5));
        var window = f.Find("FinishWindow").GetComponent<GameFinishWindowController>()!;
        var celebration = window.GetComponent<FinishCelebration>()!;
        using (f.Device.Enter())
        {
            var seats = gui.playerObjects;
            var local = seats.Single(s => s.id == gui.myId);
            window.LocalPlayerId = gui.myId;
            // A second prize of 0 is the two-seat case, where only the winner is paid.
            window.showWindow([local, seats.Single(s => s != local)], [], 1000, 0);
        }
        f.Host.Step();
        var prize = window.prizeText[0]!;
        Assert.Equal(FinishCelebration.Won, celebration.Headline!.Content);
        Assert.Equal($"You take {menu.CoinText.Balance(1000)} coins", celebration.Subtitle!.Content);
        Assert.True(celebration.Subtitle.Owner.ActiveSelf);
        Assert.True(celebration.Celebrating);
        // The local row is lit and tagged; the other is not.
        Assert.True(window.Backgrounds[0]!.ActiveSelf);
        Assert.False(window.Backgrounds[1]!.ActiveSelf);
        // The tag is checked a moment later than the row background, after the window has run a
        // little longer.
        f.Host.Run(0.1);
        Assert.True(f.Find("Row0").FindChild("YouTag")!.ActiveInHierarchy);
        // Both rows have a tag object; what differs is whether it is active.
        Assert.False(f.Find("Row1").FindChild("YouTag")!.ActiveSelf);

        var seen = new List<int>();
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            // Group separators are removed before parsing, including the no-break spaces U+00A0
            // and U+202F that some cultures use, so 1,000 and 1 000 both read as 1000.
            seen.Add(int.Parse(prize.Content.Replace(" ", "").Replace(",", "").Replace("\u00A0", "").Replace("\u202F", "")));
        }
        // Together these four checks describe the count: it starts at 0, passes through values in
        // between, never goes down, and stands at exactly 1000 after 120 steps.
        Assert.Equal(0, seen[0]);
        Assert.Contains(seen, v => v is > 0 and < 1000);
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(1000, seen[^1]);
        // The confetti has to end by itself, without the window being closed.
        f.Host.Run(3);
        Assert.False(celebration.Celebrating);
    }

    [Fact]
    public void ALossGetsNoConfetti()
    {
        using var f = new MatchSceneFixture(seed: 6);
        var gui = f.StartMatch(2, MyGameMode.Classic);
        Assert.True(f.Host.RunUntil(() => gui.AllPlayersReady, 5));
        var window = f.Find("FinishWindow").GetComponent<GameFinishWindowController>()!;
        using (f.Device.Enter())
        {
            var seats = gui.playerObjects;
            var local = seats.Single(s => s.id == gui.myId);
            window.LocalPlayerId = gui.myId;
            // The local seat goes second and the second prize is 0, so HeadlineFor gives Lost and
            // not Second.
            window.showWindow([seats.Single(s => s != local), local], [], 1000, 0);
        }
        f.Host.Step();
        var celebration = window.GetComponent<FinishCelebration>()!;
        Assert.Equal(FinishCelebration.Lost, celebration.Headline!.Content);
        string winner = gui.playerObjects.Single(s => s.id != gui.myId).name;
        Assert.Equal($"{winner} wins this one", celebration.Subtitle!.Content);
        Assert.False(celebration.Celebrating);
        // The marking follows the local player and not the winner, so here the second row is lit.
        Assert.True(window.Backgrounds[1]!.ActiveSelf);
    }
}
