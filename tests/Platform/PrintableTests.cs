/*
 * Checks that Printable.Cut turns a value into one quoted line, with control and direction
 * characters escaped and long values cut and followed by their full length.
 */
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Platform;

/// <summary>Values from outside as messages quote them.</summary>
public class PrintableTests
{
    /// <summary>
    /// The emoji takes two chars: a cut at 3 would split it and so keeps 'ab', while 4 keeps it
    /// whole. The reported length counts chars, hence 6.
    /// </summary>
    [Theory]
    [InlineData("many", 60, "'many'")]
    [InlineData("a\nb\rc\td", 60, "'a\\nb\\rc\\td'")]
    [InlineData("\u001b[2J\u0007", 60, "'\\u001b[2J\\u0007'")]
    [InlineData("evil\u202Etxt.exe", 60, "'evil\\u202etxt.exe'")]
    [InlineData("abcdefghij", 4, "'abcd'... (10 characters)")]
    [InlineData("ab\U0001F600cd", 3, "'ab'... (6 characters)")]
    [InlineData("ab\U0001F600cd", 4, "'ab\U0001F600'... (6 characters)")]
    public void AValueIsQuotedCutAndEscaped(string value, int max, string shown)
    {
        Assert.Equal(shown, Printable.Cut(value, max));
    }

    [Fact]
    public void AHalfOfASurrogatePairIsEscaped()
    {
        Assert.Equal("'lone \\ud800 half'", Printable.Cut("lone " + (char)0xD800 + " half"));
    }

    [Fact]
    public void AHugeValueStaysAShortLine()
    {
        // Called without a length, so the default limit has to keep the line short.
        var shown = Printable.Cut(new string('\n', 50_000_000));
        Assert.True(shown.Length < 200);
        Assert.EndsWith("(50000000 characters)", shown);
    }
}
