using System.Globalization;
using Xunit;

namespace Dicemarch.Rules.Tests;

public class TurnOrderTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("tr-TR")]
    [InlineData("sv-SE")]
    public void Seats_sort_by_ordinal_player_id_whatever_the_language(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            string[] ids = ["aa", "_BOT1", "Zed", "b", "AB", "ä", "i", "I"];

            var sorted = TurnOrder.SortByPlayerId(ids, id => id);

            Assert.Equal(["AB", "I", "Zed", "_BOT1", "aa", "b", "i", "ä"], sorted);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
