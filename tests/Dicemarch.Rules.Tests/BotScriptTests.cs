using Xunit;

namespace Dicemarch.Rules.Tests;

public class BotScriptTests
{
    [Fact]
    public void A_bot_turn_reads_the_delay_then_the_value_after_it_and_a_chosen_move_the_next_delay()
    {
        var script = new BotScript([1, 2, 3, 4], [0.1f, 0.2f, 0.3f, 0.4f]);

        float rollDelay = script.TakeDelay();
        int value = script.NextValue();
        float moveDelay = script.TakeDelay();
        float nextRollDelay = script.TakeDelay();
        int wrapped = script.NextValue();

        Assert.Equal((0.2f, 3, 0.3f, 0.4f, 1), (rollDelay, value, moveDelay, nextRollDelay, wrapped));
        Assert.Equal(3, script.Counter);
    }

    [Fact]
    public void Without_a_script_bots_still_play_alike_on_every_device()
    {
        var first = new BotScript([], []);
        var second = new BotScript([], []);

        var played = Enumerable.Range(0, 8).Select(_ => (first.TakeDelay(), first.NextValue())).ToList();

        Assert.Equal(played, Enumerable.Range(0, 8).Select(_ => (second.TakeDelay(), second.NextValue())));
        Assert.All(played, p => Assert.InRange(p.Item2, 1, 6));
        Assert.All(played, p => Assert.Equal(BotScript.FallbackDelay, p.Item1));
    }
}
