using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>
/// The end of an offline match in the window: finished pawns in their home triangles, finished seats'
/// panels, and the result with no advert over it. Set DICEMARCH_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public class MatchEndWindowTests(WindowFixture window)
{
    [WindowFact]
    public void FinishedPawnsAndSeatsReadClearlyAndTheResultIsShownBeforeAnyAdvert()
    {
        window.Host.Supersample = 0;
        var device = window.Device!;
        GameGUIController gui;
        using (device.Enter())
        {
            var gm = GameManager.Instance;
            gm.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord> { [MyPlayerData.CoinsKey] = new("10000"), [MyPlayerData.GamesPlayedKey] = new("3") });
            gm.gameSceneStarted = false;
            gm.nameMy = "Ann";
            OfflineMatch.Start(device, 4, MyGameMode.Classic, 500, ArtLibrary.Current.Avatars);
        }
        Run(0.2);
        using (device.Enter())
        {
            gui = device.Objects.ComponentsOf<GameGUIController>().Single();
            gui.LocalSeatPlayedByBot = true;
        }
        Run(1.5);
        using (device.Enter())
        {
            // The device's board and the offline room's referee come to the same position.
            var referee = ((Dicemarch.Game.platform.OfflineRoom)Dicemarch.Game.platform.ActiveRoom.Instance.Client!).Referee!;
            foreach (var board in new[] { gui.BoardRules!.Board, referee.Board })
                foreach (var pawn in board.AllPawns) board.Place(pawn, pawn.HomePosition - 1 - pawn.Index);
            device.Clock.TimeScale = 20;
        }
        try
        {
            Assert.True(RunUntil(() => gui.playersFinished.Count >= 1), "no seat finished");
            Run(0.5);
            var (shot, finished) = Capture("seat-finished", () => gui.playersFinished[0]);
            using (device.Enter())
            {
                var panel = finished.AvatarObject!.GetComponent<PlayerAvatarController>()!;
                Assert.Equal(finished.name, panel.Name!.Content);
                var name = panel.Name.Owner;
                var c = name.WorldCenter;
                Assert.True(shot.LightPixels((int)c.X - 60, (int)c.Y - 12, (int)c.X + 60, (int)c.Y + 12, 200) > 80, "the finished seat's name is not drawn");
                var badge = panel.Position!.Owner.WorldCenter;
                int gold = Count(shot, (int)badge.X - 30, (int)badge.Y - 30, (int)badge.X + 30, (int)badge.Y + 30, (r, g, b) => r > 180 && g > 130 && b < 110);
                Assert.True(gold > 600, $"only {gold} gold pixels where the first place badge should be");

                int position = gui.Layout!.PositionOf(gui.playerObjects.IndexOf(finished));
                var colour = gui.PositionColours[position];
                var rules = gui.BoardRules!;
                var centres = rules.Board.PawnsOf(gui.playerObjects.IndexOf(finished)).Select(p => rules.PawnOf(p).Owner.WorldCenter).ToList();
                Assert.Equal(4, centres.Select(p => (MathF.Round(p.X), MathF.Round(p.Y))).Distinct().Count());
                foreach (var at in centres)
                {
                    var (pr, pg, pb) = shot.At((int)at.X, (int)at.Y + 2);
                    Assert.True(Near(colour, pr, pg, pb), $"a finished pawn at {at} shows ({pr},{pg},{pb}), not its colour {colour}");
                }
            }

            Assert.True(RunUntil(() => gui.FinishWindowActive), "the match did not end");
            Run(3);
            var (result, _) = Capture("result", () => 0);
            using (device.Enter())
            {
                Assert.Null(device.Objects.Find(HouseAdPresenter.InterstitialName));
                var cont = device.Objects.Find("FinishContinue")!.WorldCenter;
                var (r, g, b) = result.At((int)cont.X - 60, (int)cont.Y);
                Assert.True(g > r + 40 && g > b + 20, $"the Continue button is ({r},{g},{b}), not green: something covers the result");
            }
        }
        finally
        {
            using (device.Enter())
            {
                device.Clock.TimeScale = 1;
                device.Scenes.LoadScene(GameScenes.FirstScene);
            }
        }
    }

    private static int Count(Screenshot shot, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = shot.At(x, y);
            if (match(r, g, b)) count++;
        }
        return count;
    }

    private static bool Near(Color colour, byte r, byte g, byte b) =>
        Math.Abs(colour.R * 255 - r) < 70 && Math.Abs(colour.G * 255 - g) < 70 && Math.Abs(colour.B * 255 - b) < 70;

    private void Run(double seconds)
    {
        // A script ends at its last step, so a check after the wait holds it for the whole wait.
        var (steps, error) = ScriptParser.Parse($"wait {seconds.ToString(CultureInfo.InvariantCulture)}\nexpect-visible Hud");
        Assert.Null(error);
        Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
    }

    // Steps the window a second of game time at a time, at most ten minutes of it.
    private bool RunUntil(Func<bool> condition)
    {
        for (int i = 0; i < 600; i++)
        {
            using (window.Device!.Enter())
                if (condition()) return true;
            Run(1);
        }
        return false;
    }

    private (Screenshot Shot, T Value) Capture<T>(string name, Func<T> read)
    {
        string path = Path.Combine(window.Folder, name + ".png");
        var (steps, error) = ScriptParser.Parse($"screenshot {path}");
        Assert.Null(error);
        Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
        if (Environment.GetEnvironmentVariable("DICEMARCH_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        T value;
        using (window.Device!.Enter()) value = read();
        return (Screenshot.Load(path), value);
    }
}
