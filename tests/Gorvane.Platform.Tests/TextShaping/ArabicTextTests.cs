/*
 * Checks text preparation and the reordering of mixed-direction lines on short strings, with no
 * font or layout involved. ArabicText.Prepare is run with its two switches, for dropping vowel
 * marks and for Eastern digits. BidiText.ToVisual takes text in reading order and must return it
 * in the order it is drawn from the left.
 */
using Gorvane.Platform.TextShaping;

namespace Gorvane.Platform.Tests.TextShaping;

public class ArabicTextTests
{
    [Theory]
    [InlineData(false, false, "\u0628\u064E 105")]
    [InlineData(true, false, "\u0628 105")]
    [InlineData(true, true, "\u0628 \u0661\u0660\u0665")]
    public void VowelMarksAndDigitsOnRequest(bool drop, bool eastern, string expected)
        => Assert.Equal(expected, ArabicText.Prepare("\u0628\u064E 105", drop, eastern));
}

public class BidiTextTests
{
    private const string Ba = "\u0628", Ta = "\u062A", Meem = "\u0645";

    /// <summary>
    /// Brackets are mirrored as well as moved: plain reversal of "(" Ba ")" would give ")" Ba "(",
    /// and swapping each bracket for its partner brings back the string that went in.
    /// </summary>
    [Theory]
    [InlineData(Ba + Ta + Meem, Meem + Ta + Ba)]
    [InlineData(Ba + " 123", "123 " + Ba)]
    [InlineData(Ba + " abc " + Ta, Ta + " abc " + Ba)]
    [InlineData(Ba + " 12.5 " + Ta, Ta + " 12.5 " + Ba)]
    [InlineData(Ba + " \u03FA100", "\u03FA100 " + Ba)]
    [InlineData(Ba + " \u0661\u0662", "\u0661\u0662 " + Ba)]
    [InlineData("(" + Ba + ")", "(" + Ba + ")")]
    // Digits after an Arabic letter are Arabic numbers, so the sign stays on the far side.
    [InlineData(Ba + " 50%", "%50 " + Ba)]
    // Brackets take the direction of what they hold and what stands before them.
    [InlineData(Ba + " Sam (Pro)", "Sam (Pro) " + Ba)]
    [InlineData("a(1)", "a(1)")]
    [InlineData(Ba + "(" + Ta + ")", "(" + Ta + ")" + Ba)]
    public void RightToLeftParagraph(string logical, string visual)
        => Assert.Equal(visual, BidiText.ToVisual(logical, rightToLeft: true));

    [Theory]
    [InlineData("Hi " + Ba + Ta + "!", "Hi " + Ta + Ba + "!")]
    [InlineData("plain text 42", "plain text 42")]
    public void LeftToRightParagraph(string logical, string visual)
        => Assert.Equal(visual, BidiText.ToVisual(logical));

    /// <summary>
    /// Reversing the whole string would put the second line first; here the letters swap only
    /// within their own line.
    /// </summary>
    [Fact]
    public void EachLineIsReorderedOnItsOwn()
        => Assert.Equal(Ta + Ba + "\n" + Meem + Ba, BidiText.ToVisual(Ba + Ta + "\n" + Ba + Meem));

    [Fact]
    public void DirectionFromFirstStrongLetter()
    {
        // Digits are not strong letters, so "12 " is passed over and the next letter decides,
        // whatever follows it.
        Assert.True(BidiText.StartsRightToLeft("12 " + Ba + " a"));
        Assert.False(BidiText.StartsRightToLeft("12 a " + Ba));
    }
}
