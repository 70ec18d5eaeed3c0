using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>The coin history opened from the profile editor, and the toast of a failed coin action. Set DICEMARCH_SCREENSHOTS to a folder to keep the pictures.</summary>
[Collection(WindowCollection.Name)]
public class CoinHistoryWindowTests(WindowFixture window)
{
    [WindowFact]
    public void TwentyEntriesShowTheirReasonsWithGainsInGreenAndCostsInRed()
    {
        window.Host.Supersample = 0;
        var device = window.Device!;
        using (device.Enter())
        {
            GameManager.Instance.nameMy = "Ann";
            device.Scenes.LoadScene(MenuSceneBuilder.SceneName);
        }
        Run("wait 2.3");
        using (device.Enter())
        {
            foreach (var advert in device.Objects.FindAll("HouseAdClose"))
                if (advert.ActiveInHierarchy) advert.GetComponent<Button>()?.Click();
        }
        Run("wait 0.5");
        using (device.Enter()) WindowTransitionController.Open(device.Objects.FindIncludingInactive(ProfileEditorBuilder.DialogName));
        var editor = Capture("profile-editor", 0.8);
        // The editor's history button sits left of save, in the indigo of the game's second buttons.
        (int r, int g, int b) = editor.At(400, 520);
        Assert.True(b > r + 40 && b > g + 40, $"the history button is ({r},{g},{b}), not indigo");
        using (device.Enter())
        {
            device.Objects.FindIncludingInactive("CoinHistoryButton")!.GetComponent<Button>()!.Click();
            var now = DateTimeOffset.Now;
            string[] reasons = ["Match won", "Match stake", "Wheel", "Wheel spin", "Shop: Laughing", "Coin pack", "Advert", "Share", "Sign-in bonus", "Match second"];
            long[] amounts = [1900, -1000, 2500, -300, -5000, 25000, 250, 1000, 3000, 400];
            var entries = Enumerable.Range(0, 20)
                .Select(i => new CoinEntry(amounts[i % 10], reasons[i % 10], null, now.AddMinutes(-7 * i).AddDays(i < 12 ? 0 : -1)))
                .ToList();
            device.Objects.ComponentsOf<CoinHistoryController>().Single().Show(entries);
        }
        var shot = Capture("coin-history", 0.8);
        using (device.Enter()) device.Scenes.LoadScene(GameScenes.FirstScene);

        // The newest entry, a gain, then a cost under it; the eleventh heads the right column.
        (r, g, b) = Brightest(shot, 540, 160, 622, 176);
        Assert.True(g > r + 60 && g > b + 40, $"the first gain is ({r},{g},{b}), not green");
        (r, g, b) = Brightest(shot, 540, 204, 622, 220);
        Assert.True(r > g + 60 && r > b + 40, $"the first cost is ({r},{g},{b}), not red");
        Assert.True(shot.LightPixels(236, 156, 400, 180, 200) > 30, "the first reason is missing");
        Assert.True(shot.LightPixels(236, 552, 400, 576, 200) > 30, "the tenth reason is missing");
        Assert.True(shot.LightPixels(662, 156, 826, 180, 200) > 30, "the eleventh reason is missing");
    }

    [WindowFact]
    public void ACoinActionTheServerCouldNotTakeSaysSoInAToastOverTheMenu()
    {
        window.Host.Supersample = 0;
        var device = window.Device!;
        using (device.Enter())
        {
            GameManager.Instance.nameMy = "Ann";
            device.Scenes.LoadScene(MenuSceneBuilder.SceneName);
        }
        Run("wait 2.3");
        using (device.Enter())
        {
            foreach (var advert in device.Objects.FindAll("HouseAdClose"))
                if (advert.ActiveInHierarchy) advert.GetComponent<Button>()?.Click();
        }
        Run("wait 0.5");
        using (device.Enter()) CoinErrors.Show(new Game.platform.backend.BackendError(Game.platform.backend.BackendError.ConnectionFailed, "refused", 0));
        var shot = Capture("coin-error", 0.5);
        using (device.Enter()) device.Scenes.LoadScene(GameScenes.FirstScene);
        Assert.True(shot.LightPixels(380, 625, 900, 655, 200) > 200, "the toast's text is missing");
    }

    private static (int R, int G, int B) Brightest(Screenshot shot, int x0, int y0, int x1, int y1)
    {
        var best = (0, 0, 0);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = shot.At(x, y);
                if (c.Item1 + c.Item2 + c.Item3 > best.Item1 + best.Item2 + best.Item3) best = c;
            }
        return best;
    }

    private void Run(string text)
    {
        var (steps, error) = ScriptParser.Parse(text + "\nscreenshot " + Path.Combine(window.Folder, "step.png"));
        Assert.Null(error);
        Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
    }

    private Screenshot Capture(string name, double wait)
    {
        string path = Path.Combine(window.Folder, name + ".png");
        var (steps, error) = ScriptParser.Parse($"wait {wait.ToString(CultureInfo.InvariantCulture)}\nscreenshot {path}");
        Assert.Null(error);
        Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
        if (Environment.GetEnvironmentVariable("DICEMARCH_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return Screenshot.Load(path);
    }
}
