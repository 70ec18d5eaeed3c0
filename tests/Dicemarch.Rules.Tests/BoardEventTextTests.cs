using Xunit;

namespace Dicemarch.Rules.Tests;

public class BoardEventTextTests
{
    [Theory]
    [InlineData("3;1", 2, true, new[] { 3, 1 })]
    [InlineData("-1;0;6", 3, true, new[] { -1, 0, 6 })]
    [InlineData("2;5;4;extra", 3, true, new[] { 2, 5, 4 })]
    [InlineData("2;5", 3, false, null)]
    [InlineData("2;5;", 3, false, null)]
    [InlineData("2;x", 2, false, null)]
    [InlineData("", 1, false, null)]
    [InlineData("1;;2", 3, false, null)]
    [InlineData(" 1;2", 2, false, null)]
    public void Fields_are_read_in_order_and_any_missing_or_bad_one_fails(string text, int count, bool ok, int[]? expected)
    {
        Assert.Equal(ok, BoardEventText.TryRead(text, count, out var fields));
        Assert.Equal(count, fields.Length);
        if (ok) Assert.Equal(expected, fields);
    }

    [Fact]
    public void Content_that_is_not_text_fails()
    {
        Assert.False(BoardEventText.TryRead(4, 1, out _));
        Assert.False(BoardEventText.TryRead(null, 1, out _));
    }
}
