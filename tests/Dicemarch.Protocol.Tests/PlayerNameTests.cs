/*
 * Pins down the difference between a name a player may choose, a name that may be stored, and what
 * cleaning makes of a bad one. Storing is the looser rule: it also takes empty and overlong names,
 * but refuses the same characters.
 */
using Dicemarch.Protocol.Backend;
using Xunit;

namespace Dicemarch.Protocol.Tests;

public sealed class PlayerNameTests
{
    /// <summary>
    /// The joiners U+200C and U+200D pass inside Persian text and emoji sequences, yet a name made
    /// of them alone is refused because it shows nothing.
    /// </summary>
    [Theory]
    [InlineData("Ann", true)]
    [InlineData("Zoë van der Berg", true)]
    [InlineData("李小龙", true)]
    [InlineData("\u0645\u06CC\u200C\u0631\u0648\u062F", true)]
    [InlineData("\U0001F469\u200D\U0001F467", true)]
    [InlineData("A;B", false)]
    [InlineData(";", false)]
    [InlineData("Ann\u202E", false)]
    [InlineData("\uFEFFAnn", false)]
    [InlineData("An\u200Bn", false)]
    [InlineData("\u200D\u200C", false)]
    [InlineData("Ann\tBob", false)]
    [InlineData("Ann\u2028Bob", false)]
    [InlineData("\U000E0041nn", false)]
    [InlineData("   ", false)]
    public void A_name_may_hold_no_separator_and_no_control_or_format_character_and_must_show_something(string name, bool allowed)
    {
        Assert.Equal(allowed, PlayerNames.IsAllowed(name));
        Assert.Equal(allowed, PlayerNames.CanBeStored(name));
    }

    [Fact]
    public void Only_a_stored_name_may_be_empty_or_longer_than_a_display_name()
    {
        string longName = new('a', BackendLimits.MaxDisplayNameLength + 1);
        Assert.False(PlayerNames.IsAllowed(longName));
        Assert.True(PlayerNames.CanBeStored(longName));
        Assert.True(PlayerNames.CanBeStored(""));
    }

    /// <summary>
    /// Dropped characters leave no gap, and outer spaces go too, so a name can come out empty.
    /// </summary>
    [Theory]
    [InlineData("\u202EAnn;Lee\uFEFF", "AnnLee")]
    [InlineData(" \u200B ", "")]
    [InlineData("Zoë", "Zoë")]
    public void Cleaning_drops_what_a_name_may_not_hold(string name, string cleaned) =>
        Assert.Equal(cleaned, PlayerNames.Clean(name));

    [Fact]
    public void Cleaning_cuts_a_long_name_without_splitting_a_character()
    {
        // The emoji takes two UTF-16 units, so the name is one unit too long. Cutting at the limit
        // would leave half a surrogate pair; the whole emoji must go, which leaves the limit minus
        // one.
        string name = new string('a', BackendLimits.MaxDisplayNameLength - 1) + "\U0001F600";
        string cleaned = PlayerNames.Clean(name);
        Assert.Equal(BackendLimits.MaxDisplayNameLength - 1, cleaned.Length);
        Assert.True(PlayerNames.IsAllowed(cleaned));
    }
}
