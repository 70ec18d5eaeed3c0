using System.Text;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;

namespace Dicemarch.Game.Tests.Match;

public class KeyboardPlayTests
{
    // One turn by keys: roll, then pick by number, by the arrows and Enter, or by Tab and Space.
    private const string Turn = """
        key Space
        wait 0.7
        key 2
        key 1
        wait 0.7
        key Enter
        wait 0.7
        key Right
        key Enter
        wait 0.7
        key Tab
        key Space
        wait 0.7

        """;

    /// <summary>
    /// Parses the script and steps the host until the condition holds, the runner sets an exit code
    /// or maxFrames is used up. The caller has to check which of these ended it, since reaching the
    /// frame limit is not a failure here.
    /// </summary>
    private static (ScriptRunner Runner, int Frames) RunScript(MatchSceneFixture f, string script, Func<bool> until, int maxFrames)
    {
        var (steps, error) = ScriptParser.Parse(script);
        Assert.Null(error);
        var runner = new ScriptRunner(steps!, () => f.Device.Clock.Now);
        int frames = 0;
        while (frames < maxFrames && runner.ExitCode is null)
        {
            // Runs before the step, so keys the script presses are there for the frame that
            // follows.
            runner.BeforeFrame(f.Device);
            f.Host.Step();
            frames++;
            using (f.Device.Enter())
                if (until()) break;
        }
        return (runner, frames);
    }

    [Fact]
    public void AWholeOfflineMatchIsPlayedByKeysAlone()
    {
        using var f = new MatchSceneFixture(seed: 5);
        var gui = f.StartMatch(2, MyGameMode.Classic);
        int localRolls = 0;
        // Counts clicks on the local die's own button, which proves that the key really rolls this
        // die and that no bot played the seat.
        using (f.Device.Enter())
            gui.PlayersDices[0]!.FindChild("Hit")!.GetComponent<Button>()!.AddListener(() => localRolls++);

        var script = new StringBuilder("wait-for Dice0 10\n");
        // One block waits five times 0.7 seconds, 3.5 in all, so 2000 blocks cover 7000 seconds.
        // The limit of 432000 frames below is 7200 seconds at sixty frames a second, which leaves
        // room for the waits at both ends.
        for (int i = 0; i < 2000; i++) script.Append(Turn);
        // Reached only if the turns run out first, as the loop stops as soon as the result window
        // is active.
        script.Append("wait-for FinishContinue 30\nexpect-visible FinishContinue\n");
        var (runner, _) = RunScript(f, script.ToString(), () => gui.FinishWindowActive, 60 * 60 * 120);

        Assert.True(gui.FinishWindowActive, runner.Failure ?? "the match did not end");
        var board = f.Device.Objects.ComponentsOf<LudoGameController>().Single().Board;
        // The local seat was played: its die was rolled by key and its pawns reached home.
        Assert.True(localRolls > 40, $"only {localRolls} rolls of the local die");
        // One pawn is enough, because the local seat may lose the match.
        Assert.True(board.PawnsOf(board.LocalSeat).Count(p => p.IsHome) >= 1, "no local pawn reached home");
    }

    [Fact]
    public void NumberKeysPickAmongTheMovablePawnsAndTheOthersDim()
    {
        using var f = new MatchSceneFixture(seed: 3);
        // The local seat first, so the first roll is ours.
        var gui = f.StartMatch(2, MyGameMode.Classic, firstSeat: 0);
        Assert.True(f.Host.RunUntil(() => gui.AllPlayersReady, 5));
        var look = f.Device.Objects.ComponentsOf<MovablePawnsLook>().Single();
        // Two local pawns out on the track, so any roll leaves a choice between them.
        int local = gui.myIndex;
        f.SetPosition(gui, board =>
        {
            board.Place(board.PawnsOf(local)[1], 3);
            board.Place(board.PawnsOf(local)[2], 9);
        });
        Assert.True(f.Host.RunUntil(() => gui.PlayersDices[0]!.FindChild("Hit")!.GetComponent<Button>()!.Interactable, 30));

        f.Device.Input.PressKey(Key.Space);
        Assert.True(f.Host.RunUntil(() => look.Movable.Count >= 2, 5));
        f.Host.Step();
        using (f.Device.Enter())
        {
            var movable = look.Movable.ToList();
            Assert.All(movable, p => Assert.True(p.moveArrow!.ActiveSelf));
            Assert.Equal(["1", "2"], movable.Take(2).Select(p => p.moveKey!.Content));
            var still = gui.PlayersPawns.SelectMany(s => s!).Select(o => o!.GetComponent<LudoPawnController>()!).Where(p => !movable.Contains(p)).ToList();
            Assert.All(still, p => Assert.Equal(MovablePawnsLook.DimmedAlpha, p.Owner.EffectAlpha));
        }
        var second = look.Movable[1];
        int before = second.State.Position;
        f.Device.Input.PressKey(Key.Digit2);
        f.Host.Step();
        Assert.True(f.Host.RunUntil(() => second.State.Position != before, 5), "the second movable pawn did not move");
        // Once chosen, the marks of the choice go: no number, no arrow, no dimming.
        f.Host.Step();
        using (f.Device.Enter())
            Assert.All(look.Pawns, p =>
            {
                Assert.Equal("", p.moveKey!.Content);
                Assert.False(p.moveArrow!.ActiveSelf);
                Assert.Equal(1f, p.Owner.EffectAlpha);
            });
    }
}
