/*
 * Pins how a parsed JSON tree answers its readers. Reading a value is lenient: a wrong kind, a
 * null or a missing key gives 0, false or an empty text. Parsing is strict: broken syntax, too
 * much nesting or too long a text throws JsonReadException.
 */
using Gorvane.protocol;

namespace Gorvane.Tests.Serialization;

public class JsonTreeTests
{
    /// <summary>
    /// Text is converted only if it is wholly an integer: a sign is fine, a leading space is not.
    /// 2147483648 is one above the int range and reads 0 instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-7", -7)]
    [InlineData("\"+8\"", 8)]
    [InlineData("\"2147483648\"", 0)]
    [InlineData("1.5", 0)]
    [InlineData("\" 3\"", 0)]
    [InlineData("\"abc\"", 0)]
    [InlineData("null", 0)]
    [InlineData("{}", 0)]
    public void HandReadIntegers(string value, int expected)
    {
        Assert.Equal(expected, JsonTree.Parse("{\"v\":" + value + "}")["v"].AsInt);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"False\"", false)]
    [InlineData("\"yes\"", true)]
    [InlineData("\"\"", false)]
    [InlineData("null", false)]
    public void HandReadBooleans(string value, bool expected)
    {
        Assert.Equal(expected, JsonTree.Parse("{\"v\":" + value + "}")["v"].AsBool);
    }

    [Fact]
    public void MissingValuesReadEmpty()
    {
        var n = JsonTree.Parse("{\"a\":[1,\"x\",null],\"n\":null}");
        Assert.True(n["zz"].IsMissing);
        Assert.Equal("", n["zz"].Value);
        Assert.Equal("", n["zz"].ToTreeJson());
        Assert.False(n["zz"].AsBool);
        Assert.Empty(n["zz"].Items);
        Assert.Equal("1", n["a"][0].Value);
        Assert.True(n["a"][9].IsMissing);
        Assert.Equal("", n["n"].Value);
        // A null is written as an empty text here, while a missing value writes nothing.
        Assert.Equal("\"\"", n["n"].ToTreeJson());
        Assert.Equal(JKind.Missing, n["a"]["x"].Kind);
    }

    [Fact]
    public void RepeatedKeyKeepsPlaceAndTakesLastValue()
    {
        var keys = string.Join(",", Enumerable.Range(0, 20).Select(i => $"\"k{i}\":{i}"));
        // The text holds 22 members but 20 distinct keys, with k3 given three times: "first", 3
        // and "last".
        var n = JsonTree.Parse("{\"k3\":\"first\"," + keys + ",\"k3\":\"last\"}");
        Assert.Equal("last", n["k3"].Value);
        Assert.Equal(20, n.Count);
        Assert.Equal("k3", n.Members[0].Key);
        Assert.Equal("19", n["k19"].Value);
    }

    /// <summary>
    /// The last row matters most: unlimited recursion would overflow the stack, which .NET code
    /// cannot catch.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    [InlineData(100000, false)]
    public void NestingIsCapped(int depth, bool ok)
    {
        var text = new string('[', depth) + new string(']', depth);
        if (ok) Assert.Equal(JKind.Array, JsonTree.Parse(text).Kind);
        else Assert.Contains("nested", Assert.Throws<JsonReadException>(() => JsonTree.Parse(text)).Message);
    }

    [Fact]
    public void SizeIsCapped()
    {
        // With its quotes the text is 102 characters, between the two limits tried.
        var text = "\"" + new string('x', 100) + "\"";
        Assert.Throws<JsonReadException>(() => JsonTree.Parse(text, 50));
        Assert.Equal(100, JsonTree.Parse(text, 200).Value.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\":1}x")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{'a':1}")]
    [InlineData("\"\\x\"")]
    [InlineData("nul")]
    [InlineData("{} {}")]
    public void BrokenJsonFails(string text)
    {
        Assert.Throws<JsonReadException>(() => JsonTree.Parse(text));
    }

    [Fact]
    public void TextsKeepTheirLetters()
    {
        var n = JsonTree.Parse("{\"t\":\"null \\u0041 \\\"q\\\" 房间\"}");
        Assert.Equal("null A \"q\" 房间", n["t"].Value);
        Assert.Equal("{\"t\":\"null A \\\"q\\\" 房间\"}", n.ToTreeJson());
    }
}
