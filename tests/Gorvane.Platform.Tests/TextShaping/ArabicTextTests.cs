using Gorvane.Platform.TextShaping;

namespace Gorvane.Platform.Tests.TextShaping;

public class ArabicShaperTests
{
    [Theory]
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEB3\uFEFC\uFEE1")] // seen initial, lam-alef final, meem alone after alef
    [InlineData("\u0644\u0627", "\uFEFB")] // lam-alef alone
    [InlineData("\u0644\u0623", "\uFEF7")]
    [InlineData("\u0628\u0627\u0628", "\uFE91\uFE8E\uFE8F")] // alef does not join to the next letter
    [InlineData("\u0628\u064A\u062A", "\uFE91\uFEF4\uFE96")] // initial, medial, final
    [InlineData("\u0628", "\uFE8F")]
    [InlineData("\u0621", "\uFE80")]
    [InlineData("\u0628 \u0628", "\uFE8F \uFE8F")] // a space breaks joining
    [InlineData("\u0640\u0628", "\u0640\uFE90")] // tatweel joins
    [InlineData("\u06AF\u0644", "\uFB94\uFEDE")] // Persian gaf
    [InlineData("abc 12", "abc 12")]
    public void JoiningForms(string input, string expected)
        => Assert.Equal(expected, ArabicShaper.Shape(input));

    [Theory]
    [InlineData(true, "\uFE91\u064E\uFE96")]
    [InlineData(false, "\uFE91\uFE96")]
    public void VowelMarksAreTransparentAndKeptOrDropped(bool keep, string expected)
        => Assert.Equal(expected, ArabicShaper.Shape("\u0628\u064E\u062A", new ArabicShapingOptions(DropVowelMarks: !keep)));

    [Fact]
    public void MarkBetweenLamAndAlefStillMakesTheLigature()
        => Assert.Equal("\uFEFB\u064E", ArabicShaper.Shape("\u0644\u064E\u0627"));

    [Theory]
    [InlineData(false, "\uFE8F 105")]
    [InlineData(true, "\uFE8F \u0661\u0660\u0665")]
    public void DigitsOnRequest(bool eastern, string expected)
        => Assert.Equal(expected,
            ArabicShaper.Shape("\u0628 105", new ArabicShapingOptions(EasternArabicDigits: eastern)));
}

public class BidiTextTests
{
    private const string Ba = "\u0628", Ta = "\u062A", Meem = "\u0645";

    [Theory]
    [InlineData(Ba + Ta + Meem, Meem + Ta + Ba)]
    [InlineData(Ba + " 123", "123 " + Ba)]
    [InlineData(Ba + " abc " + Ta, Ta + " abc " + Ba)]
    [InlineData(Ba + " 12.5 " + Ta, Ta + " 12.5 " + Ba)]
    [InlineData(Ba + " \u03FA100", "\u03FA100 " + Ba)]
    [InlineData(Ba + " \u0661\u0662", "\u0661\u0662 " + Ba)]
    [InlineData("(" + Ba + ")", "(" + Ba + ")")]
    [InlineData(Ba + " 50%", "50% " + Ba)]
    public void RightToLeftParagraph(string logical, string visual)
        => Assert.Equal(visual, BidiText.ToVisual(logical, rightToLeft: true));

    [Theory]
    [InlineData("Hi " + Ba + Ta + "!", "Hi " + Ta + Ba + "!")]
    [InlineData("plain text 42", "plain text 42")]
    public void LeftToRightParagraph(string logical, string visual)
        => Assert.Equal(visual, BidiText.ToVisual(logical));

    [Fact]
    public void EachLineIsReorderedOnItsOwn()
        => Assert.Equal(Ta + Ba + "\n" + Meem + Ba, BidiText.ToVisual(Ba + Ta + "\n" + Ba + Meem));

    [Fact]
    public void DirectionFromFirstStrongLetter()
    {
        Assert.True(BidiText.StartsRightToLeft("12 " + Ba + " a"));
        Assert.False(BidiText.StartsRightToLeft("12 a " + Ba));
    }

    [Fact]
    public void ShapedWordReadsRightToLeft()
    {
        var shaped = ArabicShaper.Shape("\u0633\u0644\u0627\u0645 10", new ArabicShapingOptions(DropVowelMarks: true, EasternArabicDigits: true));
        Assert.Equal("\u0661\u0660 \uFEE1\uFEFC\uFEB3", BidiText.ToVisual(shaped, true));
    }
}
