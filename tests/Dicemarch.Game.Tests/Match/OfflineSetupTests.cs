using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Match;

public class OfflineSetupTests
{
    /// <summary>
    /// The last picture is not given to bots, as the check on Avatars[..^1] below shows, so it must
    /// differ from the other four.
    /// </summary>
    private static readonly Picture[] Avatars = Enumerable.Range(0, 5).Select(i => new Picture(2, 2, $"avatar {i}")).ToArray();

    [Theory]
    [InlineData(2, new[] { "_BOT0" })]
    [InlineData(4, new[] { "_BOT0", "_BOT1", "_BOT2" })]
    public void EmptySeatsAreFilledFromTheFrontAsARoomFillsThem(int seats, string[] botIds)
    {
        using var t = new TestDevice(seed: seats);
        t.Device.Scenes.Register(OfflineMatch.GameSceneName, _ => { });
        using var _ = t.Device.Enter();
        var gm = GameManager.Instance;
        gm.myPlayerData = SettingsProfileStore.ToPlayerData(SettingsProfileStore.InitialValues());

        Assert.Equal(OfflineMatch.StartResult.Started, OfflineMatch.Start(t.Device, seats, MyGameMode.Master, 500, Avatars));
        Assert.Equal(botIds, gm.opponentsIDs.Take(botIds.Length));
        // Slots beyond the bots stay null: two seats give one bot and two empty slots.
        Assert.All(gm.opponentsIDs.Skip(botIds.Length), id => Assert.Null(id));
        for (int slot = 0; slot < botIds.Length; slot++)
        {
            var name = gm.opponentsNames[slot]!;
            Assert.StartsWith("Guest", name);
            // The name is Guest and a six-digit number; the range includes both ends.
            Assert.InRange(int.Parse(name["Guest".Length..], CultureInfo.InvariantCulture), 100000, 999998);
            Assert.Contains(gm.opponentsAvatars[slot], Avatars[..^1]);
        }
        Assert.InRange(gm.firstPlayerInGame, 0, seats - 1);
        Assert.Equal(100, gm.botDiceValues.Count);
        Assert.Equal(seats, gm.requiredPlayers);
        Assert.True(gm.offlineMode);
        Assert.Equal(seats == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer, gm.type);
        Assert.IsType<OfflineRoom>(ActiveRoom.Instance.Client);
        Assert.True(t.Device.Scenes.LoadPending);
        // The scene load is still pending, so a second start is refused and cannot charge or set
        // up the match twice.
        Assert.Equal(OfflineMatch.StartResult.AlreadyStarting, OfflineMatch.Start(t.Device, seats, MyGameMode.Master, 500, Avatars));
    }

    [Fact]
    public void TooFewCoinsStartNothing()
    {
        using var t = new TestDevice();
        using var _ = t.Device.Enter();
        // The server's balance would pay; the device's offline one does not.
        GameManager.Instance.myPlayerData = SettingsProfileStore.ToPlayerData(new() { [MyPlayerData.CoinsKey] = "100000" });
        new SettingsProfileStore(t.Device.Settings, t.Device.Log).Write(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "499" });
        Assert.Equal(OfflineMatch.StartResult.NotEnoughCoins, OfflineMatch.Start(t.Device, 2, MyGameMode.Classic, 500, Avatars));
        Assert.False(GameManager.Instance.gameSceneStarted);
    }

    /// <summary>
    /// The delays run from a tenth to an eighth of the turn time, so 20 seconds give 2.0 to 2.5.
    /// For 8 seconds that would be 0.8 to 1.0, but short turns keep a lower limit and get 1.0 to
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(20f, 2.0f, 2.5f)]
    [InlineData(40f, 4.0f, 5.0f)]
    [InlineData(8f, 1.0f, 1.5f)]
    public void TheBotScriptHasAHundredValuesAndDelaysScaledByTheTurnTime(float playerTime, float low, float high)
    {
        var script = BotScriptText.Generate(new DeviceRandom(5), playerTime);
        Assert.Equal(100, script.DiceValues.Count);
        Assert.All(script.DiceValues, v => Assert.InRange(v, 1, 6));
        // A hundred values with this seed contain all six faces, so no number is left out.
        Assert.Equal(6, script.DiceValues.Distinct().Count());
        Assert.All(script.Delays, d => Assert.InRange(d, low, high));
    }

    [Fact]
    public void TheBotScriptReadsBackTheSameUnderADecimalCommaAndRefusesBadText()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma. The text uses commas between values, so a delay of 2,5
        // would read as two delays.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var script = BotScriptText.Generate(new DeviceRandom(9), 20f);
            string text = script.Encode();
            Assert.Equal(2, text.Split(';').Length);
            Assert.Contains(".", text.Split(';')[1]);
            Assert.True(BotScriptText.TryDecode(text, out var back));
            Assert.Equal(script.DiceValues, back.DiceValues);
            Assert.True(BotScriptText.TryDecode(back.Encode(), out var again));
            // Delays are compared after a second round trip, because writing them as text may
            // round the generated numbers once. From then on they must stay the same.
            Assert.Equal(back.Delays, again.Delays);
        }
        finally
        {
            // Restored even after a failure, so that later tests on this thread do not run under
            // German formatting.
            CultureInfo.CurrentCulture = previous;
        }
        // Among the refused texts are two dice with one delay, a die of 7, a delay that is no
        // number, a third part, a negative delay and NaN. In 1,7;2,2 the counts match, so only the
        // 7 is wrong.
        foreach (var bad in new[] { "", "1,2;2.0", "1,7;2,2", "1;x", "1;2;3", "1;-2", "1;NaN" })
            Assert.False(BotScriptText.TryDecode(bad, out _), bad);
    }
}
