/*
 * Checks two display settings: the interface size, which scales windows, and the symbols that mark
 * pawns and squares. The scale rule is tested alone through InterfaceScale.ScaleFor, then through
 * the settings window and a panel opened afterwards. Sizes that are not offered are tried on a
 * bare device without scenes. The pawn marks are tested in a real match, position by position.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Menu;

public class SightSettingsTests
{
    /// <summary>
    /// At 125 % a window 540 high becomes 675 and fits. At 150 % it would be 810 on a canvas 720
    /// high, so the factor is 700 / 540, about 1.296. A height of 250 reaches 375 and takes the
    /// full 1.5. For 710 the quotient 700 / 710 is below 1, so the factor is held at 1.
    /// </summary>
    [Theory]
    [InlineData(100, 620, 540, 1f)]
    [InlineData(125, 620, 540, 1.25f)]
    // 150 % of 540 would pass the canvas: as large as fits instead.
    [InlineData(150, 620, 540, 700f / 540)]
    [InlineData(150, 480, 250, 1.5f)]
    // A window already nearly as tall as the canvas keeps its size rather than shrinking.
    [InlineData(150, 640, 710, 1f)]
    public void WindowsGrowWithTheInterfaceSizeButStayOnTheCanvas(int percent, float width, float height, float expected)
    {
        Assert.Equal(expected, InterfaceScale.ScaleFor(percent, new Vector2(width, height), Device.DefaultCanvasSize), 3);
    }

    [Fact]
    public void TheSettingsWindowStoresPawnMarksAndTheInterfaceSizeAndTheOpenWindowsGrow()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Tap("SettingsButton");
        f.Run(0.5);
        Assert.False(GameSettings.PawnMarksOn(f.Device.Settings));
        Assert.True(f.Find("Size100").GetComponent<Toggle>()!.IsOn);

        f.Tap("SwitchMarks");
        f.Tap("Size125");
        f.Run(0.3);
        Assert.True(GameSettings.PawnMarksOn(f.Device.Settings));
        Assert.Equal(125, GameSettings.InterfaceSize(f.Device.Settings));
        // Choosing one size must switch the former one off.
        Assert.False(f.Find("Size100").GetComponent<Toggle>()!.IsOn);
        // The settings window is too tall to grow much; the setup window grows the full quarter.
        var settingsPanel = f.Find(SettingsWindowBuilder.WindowName).FindChild(InterfaceScale.PanelName)!;
        Assert.InRange(settingsPanel.EffectScale, 1f, 1.05f);
        f.Tap(SettingsWindowBuilder.WindowName + "Close");
        f.Tap("PlayOfflineTile");
        f.Run(0.5);
        var setup = f.Find("GameConfigurationScreen").FindChild(InterfaceScale.PanelName)!;
        Assert.InRange(setup.EffectScale, 1.1f, 1.25f);
        using (f.Device.Enter())
        {
            // Grown about its centre and still whole on the canvas.
            var (min, max) = setup.LocalRect;
            // Both corners of the panel's own rectangle are taken to canvas coordinates, so the
            // measured width shows that the scale reached the matrix that places the window.
            var topLeft = Vector2.Transform(min, setup.WorldMatrix);
            var bottomRight = Vector2.Transform(max, setup.WorldMatrix);
            Assert.Equal(setup.Size.X * setup.EffectScale, bottomRight.X - topLeft.X, 1);
            Assert.True(topLeft.X >= 0 && topLeft.Y >= 0 && bottomRight.X <= 1280 && bottomRight.Y <= 720, $"{topLeft} {bottomRight}");
        }
    }

    [Fact]
    public void AStoredSizeThatIsNotOfferedReadsAsTheNormalSize()
    {
        using var t = new TestDevice();
        // Reading and writing each guard the value: a 400 put straight into the store reads as
        // 100, and a request for 175 is stored as 100.
        t.Device.Settings.SetInt(GameSettings.InterfaceSizeKey, 400);
        Assert.Equal(100, GameSettings.InterfaceSize(t.Device.Settings));
        GameSettings.SetInterfaceSize(t.Device.Settings, 175);
        Assert.Equal(100, t.Device.Settings.GetInt(GameSettings.InterfaceSizeKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PawnMarksGiveEachSeatColourItsOwnSymbolOnlyWhenSwitchedOn(bool on)
    {
        using var f = new MatchSceneFixture(seed: 2);
        // Set before StartMatch, so the choice is in place when the board is built.
        using (f.Device.Enter()) GameSettings.SetPawnMarks(f.Device.Settings, on);
        var gui = f.StartMatch(4, MyGameMode.Classic);
        f.Host.Run(0.5);
        var marks = f.Device.Objects.ComponentsOf<PawnMarks>().Single();
        Assert.Equal(on, marks.Owner.ActiveSelf);
        var kinds = new HashSet<int>();
        for (int u = 0; u < GameGUIController.Positions; u++)
        {
            var shown = marks.MarksOf(u);
            if (!on)
            {
                // With marks switched off the list itself has to be empty; a hidden owner alone is
                // not enough.
                Assert.Empty(shown);
                continue;
            }
            // Four pawns, the base and the five squares of the home column.
            Assert.Equal(BoardState.PawnsPerSeat + 1 + BoardGeometry.HomeColumnLength, shown.Count);
            // The symbol follows from the colour at this position, not from the position's number.
            int kind = PawnMarks.KindOf(gui.PositionColours[u]);
            Assert.InRange(kind, 0, PawnArt.MarkKinds - 1);
            Assert.All(shown, m => Assert.Equal(ArtNames.PawnMark(kind), m.Picture!.Name));
            Assert.All(shown, m => Assert.True(m.Owner.ActiveInHierarchy));
            kinds.Add(kind);
        }
        // A set drops repeats, so a count of 4 means that no two seat colours share a symbol.
        Assert.Equal(on ? 4 : 0, kinds.Count);
    }
}
