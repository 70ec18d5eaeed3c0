/*
 * Checks the texts that clients exchange or store: match keys, room codes, event payloads, integer
 * fields, bot scripts and guest names. Readers report bad input by returning false instead of
 * throwing, and the tests pin down which inputs they refuse. Generators run on a seeded random
 * source, so their many samples are the same on each run. The bot script test also switches the
 * culture, since text written under one must read the same under another.
 */
using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.Tests.Board;
using Xunit;

namespace Dicemarch.Game.Tests.Online;

public class ProtocolTextTests
{
    [Theory]
    [InlineData(MyGameMode.Classic, MyGameType.TwoPlayer, 500, "ClassicTwoPlayer500")]
    [InlineData(MyGameMode.Quick, MyGameType.FourPlayer, 2000, "QuickFourPlayer2000")]
    [InlineData(MyGameMode.Master, MyGameType.FourPlayer, 10000, "MasterFourPlayer10000")]
    public void The_match_key_is_mode_type_and_stake_without_separators(MyGameMode mode, MyGameType type, int stake, string key) =>
        Assert.Equal(key, MatchKey.Build(mode, type, stake));

    [Fact]
    public void Room_codes_are_eight_digits_and_may_begin_with_zero()
    {
        var random = new SeededRandom(5);
        var codes = Enumerable.Range(0, 400).Select(_ => MatchKey.NewRoomCode(random)).ToList();

        Assert.All(codes, code => Assert.Matches("^[0-9]{8}$", code));
        // With even digits about 40 of the 400 codes begin with zero, so a generator that avoided
        // a leading zero would be noticed.
        Assert.Contains(codes, code => code[0] == '0');
        Assert.Equal(10, codes.SelectMany(c => c).Distinct().Count());
    }

    /// <summary>
    /// Only the last separator splits, so "a;b;c;P2" gives "a;b;c" and "P2". The phrase may hold
    /// semicolons or be empty, but the id after it cannot contain one.
    /// </summary>
    [Theory]
    [InlineData(";D;P1", ";D", "P1")]
    [InlineData("Good game;P1", "Good game", "P1")]
    [InlineData("a;b;c;P2", "a;b;c", "P2")]
    [InlineData(";P3", "", "P3")]
    public void A_chat_phrase_is_everything_before_the_last_separator(string payload, string phrase, string id)
    {
        Assert.True(EventText.TrySplitLast(payload, out string head, out string last));
        Assert.Equal((phrase, id), (head, last));
    }

    /// <summary>
    /// Payloads arrive as plain objects, so null and the number 7 must be refused like a text with
    /// too few fields, without an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(7)]
    [InlineData("no separator")]
    public void A_payload_without_its_fields_is_refused(object? payload)
    {
        Assert.False(EventText.TrySplitLast(payload, out _, out _));
        Assert.False(EventText.TryFields(payload, 2, out _));
    }

    /// <summary>
    /// Spaces, decimal points and digits of other scripts are refused, and so is 99999999999, which
    /// does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("-3", true, -3)]
    [InlineData(" 3", false, 0)]
    [InlineData("3.0", false, 0)]
    [InlineData("١٢", false, 0)]
    [InlineData("99999999999", false, 0)]
    public void Integer_fields_are_plain_decimal_digits(string text, bool ok, int value)
    {
        Assert.Equal(ok, EventText.TryParseInt(text, out int parsed));
        if (ok) Assert.Equal(value, parsed);
    }

    [Fact]
    public void A_room_property_reads_as_an_integer_from_an_int_or_decimal_text()
    {
        // The values differ in type on purpose: 3 is a boxed int and "2000" is text, and both must
        // read, while "2k" is refused instead of being cut to 2.
        var properties = new Dictionary<string, object> { ["fp"] = 3, ["pc"] = "2000", ["bad"] = "2k" };
        Assert.True(MatchKey.TryReadInt(properties, "fp", out int first) && first == 3);
        Assert.True(MatchKey.TryReadInt(properties, "pc", out int stake) && stake == 2000);
        Assert.False(MatchKey.TryReadInt(properties, "bad", out _));
        Assert.False(MatchKey.TryReadInt(properties, "missing", out _));
    }

    [Fact]
    public void A_bot_script_reads_back_identically_where_the_decimal_point_is_a_comma()
    {
        var script = BotScriptText.Generate(new SeededRandom(9), 20f);
        // The culture belongs to the thread, so it is put back in the finally block; otherwise a
        // failed assertion could leave German formatting to later tests.
        var culture = CultureInfo.CurrentCulture;
        string text;
        BotScriptText readHere, readThere;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            text = script.Encode();
            Assert.True(BotScriptText.TryDecode(text, out readHere));
            // German writes 2.5 as "2,5", and that comma would split one delay into two list
            // entries.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(text, script.Encode());
            Assert.True(BotScriptText.TryDecode(text, out readThere));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        // The text is the dice values, a semicolon, then the delays, each a comma-separated list
        // of 100 entries.
        string[] lists = text.Split(';');
        Assert.Equal(2, lists.Length);
        Assert.Equal(100, lists[0].Split(',').Length);
        Assert.Equal(100, lists[1].Split(',').Length);
        Assert.Contains(".", lists[1]);
        Assert.Equal(readHere.DiceValues, readThere.DiceValues);
        // Delays are compared between the two readings and not with the script, so rounding in the
        // text is allowed.
        Assert.Equal(readHere.Delays, readThere.Delays);
        Assert.Equal(script.DiceValues, readThere.DiceValues);
        Assert.All(readThere.Delays, d => Assert.InRange(d, 2.0f, 2.5f));
        Assert.All(readThere.DiceValues, v => Assert.InRange(v, 1, 6));
    }

    /// <summary>
    /// The refused cases are an empty text, a missing second list, lists of unequal length, a die
    /// value above 6, a non-number, and NaN, which a float parser accepts and which therefore needs
    /// a check of its own.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("1,2;2.5")]
    [InlineData("1,7;2.5,2.5")]
    [InlineData("1,x;2.5,2.5")]
    [InlineData("1,2;2.5,NaN")]
    public void A_bot_script_that_does_not_read_is_refused_whole(string text) =>
        Assert.False(BotScriptText.TryDecode(text, out _));

    [Fact]
    public void A_guest_name_is_guest_and_six_digits_without_a_nine()
    {
        var random = new SeededRandom(2);
        var names = Enumerable.Range(0, 300).Select(_ => PlayFabManager.NewGuestName(random)).ToList();
        Assert.All(names, name => Assert.Matches("^Guest[0-8]{6}$", name));
        // The 300 names hold 1800 digits, so a missing 8 would mean that the range stops short of
        // it.
        Assert.Contains(names, name => name.Contains('8'));
    }
}
