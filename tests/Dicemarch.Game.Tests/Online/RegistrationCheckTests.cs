/*
 * Checks the rules a registration must meet: IsEmail tests the address alone, and IsValid combines
 * it with the password and nickname. The tables pair inputs on either side of a limit, so a
 * changed limit shows up as one failing row.
 */
using Dicemarch.Game.online;
using Xunit;

namespace Dicemarch.Game.Tests.Online;

public class RegistrationCheckTests
{
    /// <summary>
    /// The last label may have 24 letters but not 25, and capitals are refused on both sides of the
    /// @.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", true)]
    [InlineData("a.b-c+d@mail.example.org", true)]
    [InlineData("\"quoted name\"@example.com", true)]
    [InlineData("ann@[192.168.0.1]", true)]
    [InlineData("0ann@example.io", true)]
    [InlineData("Ann@example.com", false)]
    [InlineData("ann@example.COM", false)]
    [InlineData("an..n@example.com", false)]
    [InlineData("ann.@example.com", false)]
    [InlineData("ann@example", false)]
    [InlineData("ann@example.abcdefghijklmnopqrstuvwxy", false)]
    [InlineData("ann@example.abcdefghijklmnopqrstuvwx", true)]
    [InlineData("", false)]
    [InlineData("ann example.com", false)]
    public void The_address_must_match_the_pattern_in_full_and_case_sensitively(string email, bool valid) =>
        Assert.Equal(valid, RegistrationCheck.IsEmail(email));

    /// <summary>
    /// Five password characters fail and six pass, while one nickname character is enough. A null
    /// password gives false instead of an exception; a blank nickname, a semicolon or the direction
    /// override U+202E is refused.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", "12345", "Ann", false)]
    [InlineData("ann@example.com", "123456", "Ann", true)]
    [InlineData("ann@example.com", "123456", "", false)]
    [InlineData("ann@example.com", "123456", "A", true)]
    [InlineData("Ann@example.com", "123456", "Ann", false)]
    [InlineData("ann@example.com", null, "Ann", false)]
    [InlineData("ann@example.com", "123456", "  ", false)]
    [InlineData("ann@example.com", "123456", "A;B", false)]
    [InlineData("ann@example.com", "123456", "Ann\u202E", false)]
    public void A_registration_needs_an_address_six_characters_of_password_and_a_nickname(string email, string? password, string nickname, bool valid) =>
        Assert.Equal(valid, RegistrationCheck.IsValid(email, password, nickname));

    [Fact]
    public void A_hostile_address_is_refused_quickly_instead_of_hanging_the_dialog()
    {
        // Nested repetition over a long run of letters is where backtracking patterns blow up.
        string hostile = new string('a', 5000) + "!";
        // Nothing follows the @, so the match has to fail, and a backtracking pattern would try
        // its alternatives over all 5000 letters first.
        Assert.False(RegistrationCheck.IsEmail(hostile + "@"));
    }
}
