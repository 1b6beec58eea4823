/*
 * Pins down the JSON that WrapSerializer writes and what it accepts when reading. Written feeds
 * exact output texts to WritesExactText; the other tests read small literals, or write an object
 * and read it back, covering conversions, refusals, constructor defaults and filling in place.
 * WrapSerializerPrepareTests uses the Prepared classes to check that Prepare, run on another
 * thread, leaves nothing to compile on the calling thread. The culture test changes thread state
 * and restores it.
 */
using System.Globalization;
using Gorvane.protocol;

namespace Gorvane.Tests.Serialization;

public class WrapSerializerTests
{
    /// <summary>
    /// The texts fix member order as well as format. Whole floating-point values keep a ".0",
    /// decimals keep their scale (1.50m stays 1.50), and NaN and infinity become quoted words
    /// because JSON has no number for them. Control characters below 0x20 are escaped but 0x7f and
    /// "/" are not, and an unpaired surrogate is escaped while a paired one is written as it is.
    /// Enums are written as numbers, and integer map keys as quoted names.
    /// </summary>
    public static TheoryData<object?, string> Written => new()
    {
        { new Leaf(), "{\"l\":\"l\",\"zeta\":0,\"m\":2,\"g\":0,\"lp\":0.0,\"list\":null,\"mp\":false,\"gp\":\"gp\"}" },
        { new Numbers { d = 1500, f = 0.1f, m = 3m, big = long.MaxValue, neg = -5, small = 255 },
            "{\"d\":1500.0,\"f\":0.1,\"m\":3.0,\"big\":9223372036854775807,\"neg\":-5,\"small\":255}" },
        { new Numbers { d = 0.1 + 0.2, f = 1e-7f, m = 1.50m, neg = int.MinValue },
            "{\"d\":0.30000000000000004,\"f\":1E-07,\"m\":1.50,\"big\":0,\"neg\":-2147483648,\"small\":0}" },
        { new Numbers { d = 1e21, f = -0f }, "{\"d\":1E+21,\"f\":-0.0,\"m\":0.0,\"big\":0,\"neg\":0,\"small\":0}" },
        { new Numbers { d = double.NaN, f = float.PositiveInfinity },
            "{\"d\":\"NaN\",\"f\":\"Infinity\",\"m\":0.0,\"big\":0,\"neg\":0,\"small\":0}" },
        { new Inner { a = 1, b = "Ünï 房间 😀 مرحبا" }, "{\"a\":1,\"b\":\"Ünï 房间 😀 مرحبا\"}" },
        { new Inner { b = "q\"b\\s/\n\r\t\b\f\u0001\u001f\u007f" }, "{\"a\":0,\"b\":\"q\\\"b\\\\s/\\n\\r\\t\\b\\f\\u0001\\u001f\u007f\"}" },
        { new Inner { b = "lone \ud800 half" }, "{\"a\":0,\"b\":\"lone \\ud800 half\"}" },
        { new Holder { anything = new Inner { a = 3 }, byId = new() { [2] = "two", [-1] = "minus" }, arr = new[] { 1, 2 }, shade = Shade.Dark, maybe = 4 },
            "{\"anything\":{\"a\":3,\"b\":null},\"byId\":{\"2\":\"two\",\"-1\":\"minus\"},\"byName\":null,\"arr\":[1,2],\"shade\":2,\"maybe\":4}" },
        { new Holder { anything = new object(), byName = new() { ["x"] = new Inner() } },
            "{\"anything\":{},\"byId\":null,\"byName\":{\"x\":{\"a\":0,\"b\":null}},\"arr\":null,\"shade\":0,\"maybe\":null}" },
        { new List<object?> { 1, "a", null, true, 2.5 }, "[1,\"a\",null,true,2.5]" },
        { null, "null" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void WritesExactText(object? value, string json)
    {
        // The declared type is only object, so the members can be found only through the value's
        // runtime type.
        Assert.Equal(json, WrapSerializer.Serialize(typeof(object), value));
    }

    /// <summary>
    /// These cultures differ in decimal separator, minus sign or digits, so the values are negative
    /// and some have fractions, to exercise both signs and separators.
    /// </summary>
    [Theory]
    [InlineData("sv-SE")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void NumbersIgnoreTheCurrentCulture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var n = new Numbers { d = -1234.5, f = -0.25f, m = -7.5m, big = -3, neg = -12 };
            const string json = "{\"d\":-1234.5,\"f\":-0.25,\"m\":-7.5,\"big\":-3,\"neg\":-12,\"small\":0}";
            Assert.Equal(json, WrapSerializer.Serialize(n));
            var back = WrapSerializer.DeserializeObject<Numbers>(json)!;
            Assert.Equal(-1234.5, back.d);
            Assert.Equal(-7.5m, back.m);
        }
        finally
        {
            // Restored even when an assertion fails, since the runner may use this thread for
            // other tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void FloatsReadBackToTheSameValue()
    {
        // A fixed seed repeats the same values in each run, so a failure can be reproduced.
        var rnd = new Random(5);
        for (var i = 0; i < 2000; i++)
        {
            // Random bits reach very large, very small and subnormal doubles; NextInt64 is never
            // negative, so neither is d. The float's exponent stops at 29, well inside its range.
            var n = new Numbers { d = BitConverter.Int64BitsToDouble(rnd.NextInt64()), f = (float)(rnd.NextDouble() * Math.Pow(10, rnd.Next(-30, 30))) };
            if (double.IsNaN(n.d)) continue;
            var back = WrapSerializer.DeserializeObject<Numbers>(WrapSerializer.Serialize(n))!;
            Assert.Equal(n.d, back.d);
            Assert.Equal(n.f, back.f);
        }
    }

    [Fact]
    public void A_cycle_fails_as_a_write_error_instead_of_overflowing_the_stack()
    {
        var c = new Cycle();
        // The object refers to itself, so a writer without a depth or cycle check would recurse
        // until the process died, which no test can catch.
        c.next = c;
        Assert.Throws<JsonWriteException>(() => WrapSerializer.Serialize(c));
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double would round to ...992, so reading big must not
    /// pass through one. An integer member takes 12.0 because nothing is lost. Names match
    /// regardless of case, and an absent big stays 0.
    /// </summary>
    [Theory]
    [InlineData("{\"neg\":\"12\",\"d\":\"2.5\",\"big\":\"-9\"}", 12, 2.5, -9)]
    [InlineData("{\"neg\":12.0,\"d\":1e2,\"big\":9007199254740993}", 12, 100.0, 9007199254740993)]
    [InlineData("{\"NEG\":3,\"D\":\"NaN\"}", 3, double.NaN, 0)]
    public void NumbersReadFromNumbersOrTexts(string json, int neg, double d, long big)
    {
        var n = WrapSerializer.DeserializeObject<Numbers>(json)!;
        Assert.Equal(neg, n.neg);
        Assert.Equal(d, n.d);
        Assert.Equal(big, n.big);
    }

    /// <summary>
    /// Text matches in any case, the number 1 counts as true, and an absent member keeps false.
    /// </summary>
    [Theory]
    [InlineData("{\"mp\":\"TRUE\"}", true)]
    [InlineData("{\"mp\":\"false\"}", false)]
    [InlineData("{\"mp\":true}", true)]
    [InlineData("{\"mp\":1}", true)]
    [InlineData("{}", false)]
    public void BooleansReadFromBooleansOrTexts(string json, bool expected)
    {
        Assert.Equal(expected, WrapSerializer.DeserializeObject<Leaf>(json)!.mp);
    }

    /// <summary>
    /// Each row must throw exactly JsonReadException, whether the cause is range (2147483648 is
    /// int.MaxValue + 1), a lost fraction, null for a plain number, unfinished text or a root that
    /// is an array or number.
    /// </summary>
    [Theory]
    [InlineData("{\"neg\":2147483648}")]       // too large for its member
    [InlineData("{\"neg\":1e400}")]
    [InlineData("{\"neg\":1.5}")]
    [InlineData("{\"neg\":\"\"}")]             // an empty text cannot be a number
    [InlineData("{\"neg\":null}")]
    [InlineData("{\"neg\":\"twelve\"}")]
    [InlineData("{\"neg\":[1]}")]
    [InlineData("{\"small\":256}")]
    [InlineData("{\"d\":{}}")]
    [InlineData("[1,2]")]
    [InlineData("{\"neg\":1")]
    [InlineData("12")]
    public void MisfitsFail(string json)
    {
        Assert.Throws<JsonReadException>(() => WrapSerializer.DeserializeObject(json, typeof(Numbers), false));
    }

    [Fact]
    public void ASetterThatRefusesIsAMisfitToo()
    {
        Assert.Equal(3, WrapSerializer.DeserializeObject<Picky>("{\"value\":3}")!.value);
        // The setter's own exception must reach the caller as JsonReadException, so callers need
        // to catch only one type.
        Assert.Throws<JsonReadException>(() => WrapSerializer.DeserializeObject<Picky>("{\"value\":-3}"));
    }

    /// <summary>
    /// An empty text stands for no list here, although for a number it is an error.
    /// </summary>
    [Theory]
    [InlineData("{\"list\":\"\"}")]
    [InlineData("{\"list\":null}")]
    public void EmptyTextOrNullForAListIsNull(string json)
    {
        Assert.Null(WrapSerializer.DeserializeObject<Leaf>(json)!.list);
    }

    /// <summary>
    /// A root that is a text, null or blank gives null without throwing, unlike the array and
    /// number roots in MisfitsFail.
    /// </summary>
    [Theory]
    [InlineData("\"just a text\"")]
    [InlineData("\"\"")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("   ")]
    public void BodyThatIsNoObjectReadsAsNothing(string json)
    {
        Assert.Null(WrapSerializer.DeserializeObject(json, typeof(Inner), false));
    }

    [Fact]
    public void UnknownMembersAreIgnoredAndAbsentOnesKeepConstructorValues()
    {
        // An explicit null overwrites text, whereas kept, names and inner are absent and keep
        // their values. The unknown member's nested value must be skipped whole, and readOnly
        // stays 5 despite the 9.
        var w = WrapSerializer.DeserializeObject<WithDefaults>("{\"text\":null,\"nobody\":{\"deep\":[1,2]},\"readOnly\":9}")!;
        Assert.Equal(7, w.kept);
        Assert.Null(w.text);
        Assert.Equal(new[] { "first" }, w.names);
        Assert.Equal(1, w.inner.a);
        Assert.Equal(5, w.readOnly);
    }

    [Fact]
    public void ListsAndObjectsAreFilledInPlaceUnlessCloning()
    {
        const string json = "{\"names\":[\"x\",\"y\"],\"inner\":{\"b\":\"bee\"}}";
        // With false, the list and object made by the constructor are reused: "x" and "y" go after
        // "first", and inner keeps a = 1.
        var filled = WrapSerializer.DeserializeObject<WithDefaults>(json, false)!;
        Assert.Equal(new[] { "first", "x", "y" }, filled.names);
        Assert.Equal(1, filled.inner.a);
        Assert.Equal("bee", filled.inner.b);

        // With true, both are replaced by new ones, so "first" is gone and inner.a falls back to
        // 0.
        var copy = WrapSerializer.DeserializeObject<WithDefaults>(json, true)!;
        Assert.Equal(new[] { "x", "y" }, copy.names);
        Assert.Equal(0, copy.inner.a);
        Assert.Equal("bee", copy.inner.b);
    }

    [Fact]
    public void ClassWithoutPlainConstructorIsBuiltFromItsParameters()
    {
        // Label finds its parameter despite the capital, and the text "41" is converted to a
        // number.
        var o = WrapSerializer.DeserializeObject<NoPlainConstructor>("{\"Label\":\"tag\",\"id\":\"41\",\"extra\":3}")!;
        Assert.True(o.built);
        Assert.Equal(41, o.id);
        Assert.Equal("tag", o.label);
        Assert.True(o.flag);   // the parameter's default value
        Assert.Equal(3, o.extra);
    }

    [Fact]
    public void ExactNameWinsOverCaseInsensitiveMatch()
    {
        // The capitalised name comes first in the JSON, so a plain case-insensitive lookup could
        // put 2 in the wrong member.
        var t = WrapSerializer.DeserializeObject<CaseTwins>("{\"Value\":2,\"value\":1}")!;
        Assert.Equal((1, 2), (t.value, t.Value));
        var u = WrapSerializer.DeserializeObject<CaseTwins>("{\"VALUE\":3}")!;
        // The sum shows that one twin took the 3, without fixing which: both would give 6, neither
        // 0.
        Assert.Equal(3, u.value + u.Value);
    }

    [Fact]
    public void MapsArraysEnumsNullablesAndRawValuesReadBack()
    {
        var h = new Holder
        {
            anything = new Inner { a = 3 },
            byId = new() { [2] = "two" },
            byName = new() { ["k"] = new Inner { b = "v" } },
            arr = new[] { 5, 6 },
            shade = Shade.Light,
            maybe = null,
        };
        var json = WrapSerializer.Serialize(h);
        var back = WrapSerializer.DeserializeObject<Holder>(json)!;
        Assert.Equal("two", back.byId![2]);
        Assert.Equal("v", back.byName!["k"].b);
        Assert.Equal(new[] { 5, 6 }, back.arr);
        Assert.Equal(Shade.Light, back.shade);
        Assert.Null(back.maybe);
        // A member of type object keeps the JSON value as it came.
        Assert.Equal("{\"a\":3,\"b\":null}", Assert.IsType<JNode>(back.anything).ToJson());
        // Writing the copy again gives the same text, so the raw JNode must be written as its JSON
        // and not as an object with members.
        Assert.Equal(json, WrapSerializer.Serialize(back));
    }

    [Fact]
    public void TreeFormReadsScalarsAsTextsAndNullsAsEmptyTexts()
    {
        var node = JsonTree.Parse("{\"a\":\"12\",\"b\":null,\"extra\":{\"x\":null}}");
        var direct = WrapSerializer.DeserializeObject<Inner>("{\"a\":12,\"b\":null}")!;
        // Reading from the node must agree with reading its ToTreeJson text, which is compared
        // below; in both, null arrives as "" where the direct read gives null.
        var viaTree = (Inner)WrapSerializer.DeserializeTree(node, typeof(Inner))!;
        Assert.Null(direct.b);
        Assert.Equal("", viaTree.b);
        Assert.Equal(12, viaTree.a);
        Assert.Equal("{\"a\":\"12\",\"b\":\"\",\"extra\":{\"x\":\"\"}}", node.ToTreeJson());
        var again = WrapSerializer.DeserializeObject<Inner>(node.ToTreeJson())!;
        Assert.Equal((viaTree.a, viaTree.b), (again.a, again.b));
    }

    [Fact]
    public void ManyThreadsShareTheClassDescriptions()
    {
        var types = new[] { typeof(Leaf), typeof(Numbers), typeof(WithDefaults), typeof(Holder), typeof(Inner) };
        var errors = 0;
        Parallel.For(0, 400, i =>
        {
            // Neighbouring iterations take different types, so threads meet on the same
            // descriptions while others are in use.
            var t = types[i % types.Length];
            var o = Activator.CreateInstance(t)!;
            var json = WrapSerializer.Serialize(o);
            // Cloning is needed: filling in place would add to the constructor's list in
            // WithDefaults, giving "first" twice and a different text.
            var back = WrapSerializer.DeserializeObject(json, t, true);
            if (WrapSerializer.Serialize(back) != json) Interlocked.Increment(ref errors);
        });
        Assert.Equal(0, errors);
    }
}

/// <summary>Classes written nowhere else, so that nothing but the preparation here has described them.</summary>
public sealed class PreparedTurn
{
    public int round;
    public string? who;
    /// <summary>
    /// Starts with one seat, so a copy read in place would end up with two.
    /// </summary>
    public List<PreparedSeat> seats = new() { new PreparedSeat() };
    public PreparedBank? bank { get; set; }
}

public sealed class PreparedBank
{
    public int houses = 32;
}

public sealed class PreparedSeat
{
    /// <summary>
    /// Declared before lands but written after it: the expected text below puts fields ahead of
    /// properties.
    /// </summary>
    public int money { get; set; }
    public List<int> lands = new();
}

public class WrapSerializerPrepareTests
{
    [Fact]
    public void A_class_prepared_on_another_thread_is_written_and_copied_here_without_compiling()
    {
        // Only the outer class is named, so Prepare has to find the seat and bank classes through
        // its members. Wait returns false on a timeout, which fails here.
        Assert.True(Task.Run(() => WrapSerializer.Prepare(new[] { typeof(PreparedTurn) })).Wait(TimeSpan.FromSeconds(60)));
        // The seats are reached only through their list.
        var turn = new PreparedTurn { round = 3, who = "Ana", bank = new PreparedBank() };
        turn.seats[0].money = 7;
        turn.seats[0].lands.AddRange(new[] { 1, 3 });
        // Taken after the object is built, so that compiling the setup code is not counted. Any
        // call added between the two counts may itself be compiled on first use and break the
        // test.
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var text = WrapSerializer.Serialize(turn);
        // The local game copies commands so: written, then read back.
        var copy = (PreparedTurn)WrapSerializer.DeserializeObject(text, typeof(PreparedTurn), true)!;
        // Compared before the content checks, whose own compilation would raise the count.
        Assert.Equal(compiled, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
        Assert.Equal(new[] { 1, 3 }, copy.seats[0].lands);
        Assert.Equal("""{"round":3,"who":"Ana","seats":[{"lands":[1,3],"money":7}],"bank":{"houses":32}}""", text);
    }
}
