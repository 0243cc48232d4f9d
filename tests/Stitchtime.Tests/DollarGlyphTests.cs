namespace Stitchtime.Tests;

public class DollarGlyphTests
{
    [Theory]
    [InlineData("$ 120", true, 0, 2)]   // the multiplier's amounts: the sign and its space
    [InlineData("$100", true, 0, 1)]    // a machine exit's price
    [InlineData("+$50", true, 1, 1)]    // a cash pop-up
    [InlineData("-$15", true, 1, 1)]
    [InlineData("$", false, 0, 0)]      // a sign on its own stays a sign
    [InlineData("$ ", false, 0, 0)]
    [InlineData("Level 2", false, 0, 0)]
    [InlineData("Cost: $5", false, 0, 0)] // a sign inside a sentence is text
    public void The_coin_takes_the_place_of_a_leading_sign_and_its_space_only_before_an_amount(string text, bool found, int at, int replaced)
    {
        var line = text.Select(c => (int)c).ToArray();

        Assert.Equal(found, DollarGlyph.Find(line, out var where, out var count));
        if (found) Assert.Equal((at, replaced), (where, count));
    }
}
