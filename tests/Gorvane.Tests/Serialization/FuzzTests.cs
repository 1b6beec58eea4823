/*
 * Feeds damaged and odd frames to the packet readers and checks that failures stay within what
 * each reader may do. Mutate damages a seed frame; the result goes to PacketCodec.ToPacket, which
 * must not throw, and to the link readers, which may throw only JsonReadException. Two tests hold
 * the token reader against the tree reader by comparing serialized packets, and one pours random
 * pieces into ChunkJoiner and watches its limits. The random generators have fixed seeds, so a
 * failing run can be repeated.
 */
using System.Text;
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Serialization;

/// <summary>Whatever a peer sends, the readers end with a packet, nothing, or their one failure type.</summary>
// Its traces go to a log of its own: it shares no static with the other classes.
[Collection(Isolated.Fuzz)]
public class FuzzTests
{
    /// <summary>
    /// The sample frames must stay first: the token reader test treats an index below
    /// SampleFrames.All().Length as a sample that may not be declined.
    /// </summary>
    private static readonly string[] Seeds = SampleFrames.All().Concat(new[]
    {
        "{\"name\":\"user_left\",\"message\":{\"playerID\":7,\"reason\":\"left\"}}",
        "{\"name\":\"game\",\"message\":{\"name\":\"accept_new_fr_game\",\"message\":{\"creatorID\":3,\"customData\":{\"a\":[1,{\"b\":null}]}}}}",
        "{\"name\":\"game\",\"message\":{\"name\":\"fr_game_aborted\",\"message\":{\"abandonerID\":\"0\"}}}",
        "{\"name\":\"join table response\",\"message\":{\"joined\":\"waiting\",\"tableID\":4}}",
    }).ToArray();

    /// <summary>
    /// Pieces that break a frame in different ways: numbers out of range (-2147483649 is one below
    /// the smallest int), half a surrogate pair, unclosed objects and stray punctuation.
    /// </summary>
    private static readonly string[] Splices =
    {
        "null", "\"\"", "\"x\"", "{}", "[]", "-0", "1e999", "99999999999999999999", "-2147483649", "1.5", "true",
        "{\"name\":\"game\"", "[[[[[[[[", "\\u0000", "\"\\ud800\"", "\"name\"", "\"message\":", ",", ":", "}", "]", "{\"a\":",
    };

    [Fact]
    public void HundredThousandMutatedFramesNeverEscape()
    {
        using var ownTrace = Utils.traceToOwnLogForTest();
        var rnd = new Random(20261227);
        var packets = 0;
        for (var i = 0; i < 100_000; i++)
        {
            // Refused frames are traced, so the text would otherwise grow through all 100,000
            // rounds.
            if (i % 5000 == 0) Utils.resetTraceForTest();
            var frame = Mutate(Seeds[rnd.Next(Seeds.Length)], rnd);
            Packet? p = null;
            // Record.Exception returns the exception instead of letting it end the test, so the
            // message can quote the frame that caused it.
            var ex = Record.Exception(() => p = PacketCodec.ToPacket(frame));
            Assert.True(ex == null, "escaped: " + ex + "\nframe: " + frame);
            if (p != null) packets++;

            // The link's readers may only fail with their one documented exception.
            ex = Record.Exception(() =>
            {
                var (name, body) = PacketCodec.ReadLinkEnvelope(frame);
                if (Commands.OpCodeToPacketType.TryGetValue(name, out var type)) PacketCodec.ReadLinkBody(body, type);
                // The inner message is also read as PlayersInfoCmd whatever the name says, so
                // frames with an unknown name still reach a typed body reader.
                PacketCodec.ReadLinkBody(body["message"], typeof(PlayersInfoCmd));
            });
            Assert.True(ex is null or JsonReadException, "escaped: " + ex + "\nframe: " + frame);
        }
        // The mutations are mild enough that many frames still read.
        Assert.InRange(packets, 5_000, 95_000);
    }

    /// <summary>A packet as text, with its class, for comparing two readings.</summary>
    private static string Shown(Packet p) => p.GetType().Name + " " + WrapSerializer.Serialize(p) + " " + p.message?.GetType().Name;

    [Fact]
    public void TokenReaderGivesWhatTheTreeReaderGives()
    {
        using var ownTrace = Utils.traceToOwnLogForTest();
        var rnd = new Random(424242);
        for (var i = 0; i < 30_000; i++)
        {
            // The first rounds take each seed once, undamaged, before the random mutations begin.
            var frame = i < Seeds.Length ? Seeds[i] : Mutate(Seeds[rnd.Next(Seeds.Length)], rnd);
            // False means the token reader declines the frame and leaves it to the tree reader,
            // which is allowed for anything but a sample.
            if (!FrameReader.TryRead(frame, out var fast))
            {
                Assert.False(i < SampleFrames.All().Length, "a sample frame is left to the tree reader: " + frame);
                continue;
            }
            Packet tree;
            try
            {
                tree = PacketCodec.ReadPacketThroughTree(frame);
            }
            catch (JsonReadException e)
            {
                Assert.Fail("the tree reader refuses what the token reader read: " + e.Message + "\nframe: " + frame);
                // Assert.Fail throws, but the compiler does not count on that; without this
                // return, tree would be unassigned below.
                return;
            }
            Assert.Equal(Shown(tree), Shown(fast!));
        }
    }

    /// <summary>
    /// No expected results are listed: the tree reader's answer is the reference, so these rows pin
    /// agreement between the readers, not particular values.
    /// </summary>
    public static TheoryData<string> Unusual => new()
    {
        // a repeated member keeps its first place and its last value
        "{\"name\":\"game\",\"message\":{\"name\":\"start\",\"message\":{\"places\":[1,2],\"startMoney\":5,\"places\":[3]}}}",
        "{\"name\":\"game\",\"message\":{\"name\":\"players_info\",\"message\":{\"gameType\":\"a\",\"GAMETYPE\":\"b\",\"targetRoomID\":\"7\"}}}",
        // the body before the name
        "{\"message\":{\"tableID\":4},\"name\":\"join table response\"}",
        // numbers and nulls where texts are read, texts where numbers are
        "{\"name\":\"game\",\"message\":{\"name\":\"players_info\",\"message\":{\"gameType\":12.50,\"timeout\":\"-3\",\"errorCode\":null}}}",
        "{\"name\":\"game\",\"message\":{\"name\":\"update_properties\",\"message\":{\"players\":[{\"playerID\":\"2\",\"properties\":[{\"t\":\"land\",\"r\":[1,\"x\",{}]}]}],\"compressed\":1}}}",
        "{\"name\":\"game\",\"message\":{\"name\":\"update_properties\",\"message\":{\"compressed\":\"FALSE\",\"bankProperties\":[7,[],{\"type\":\"company\",\"companyType\":true}],\"targetRoomID\":-2}}}",
        "{\"name\":\"game\",\"message\":{\"name\":\"update_properties\",\"message\":{\"compressed\":true,\"players\":[],\"compressed\":false}}}",
        "{\"name\":\"tables\",\"message\":{\"tables\":null}}",
        "{\"name\":\"tables\",\"message\":{\"tables\":\"\"}}",
        "{\"name\":\"game\",\"message\":{\"name\":\"accept_new_fr_game\",\"message\":{\"customData\":{\"a\":[1]}}}}",
    };

    [Theory]
    [MemberData(nameof(Unusual))]
    public void UnusualFramesReadAsThroughTheTree(string frame)
    {
        // The refused frames are traced: into this test's own log, not the log a board test beside it reads.
        using var ownTrace = Utils.traceToOwnLogForTest();
        string expected;
        try
        {
            expected = Shown(PacketCodec.ReadPacketThroughTree(frame));
        }
        catch (JsonReadException)
        {
            // When the tree reader refuses a frame, ToPacket must refuse it too, by returning null
            // instead of throwing.
            Assert.Null(PacketCodec.ToPacket(frame));
            return;
        }
        Assert.Equal(expected, Shown(PacketCodec.ToPacket(frame)!));
    }

    [Fact]
    public void RandomPiecesNeverBreakTheJoiner()
    {
        using var ownTrace = Utils.traceToOwnLogForTest();
        var rnd = new Random(7);
        var joiner = new ChunkJoiner(maxPartsPerMessage: 16, maxMessages: 4, maxChars: 20_000);
        for (var i = 0; i < 20_000; i++)
        {
            // Ids run from -2 to 5, eight values for four message slots, and part numbers from -1
            // to 19, past the cap of 16. About one chunk in ten is null.
            var piece = new ChunkCmd(rnd.Next(-2, 6), rnd.Next(-1, 20), rnd.Next(-1, 20), rnd.Next(10) == 0 ? null : new string('Q', rnd.Next(0, 1100)));
            var joined = joiner.Add(piece);
            // The joined text is random and need not decode; whatever Decode throws is swallowed
            // so the loop goes on to the limit checks.
            if (joined != null) Record.Exception(() => ChunkCodec.Decode(joined));
            Assert.InRange(joiner.Pending, 0, 4);
            Assert.InRange(joiner.PendingChars, 0, 20_000);
        }
    }

    /// <summary>
    /// Applies one to three edits. The length check in the loop matters because a truncation at
    /// position 0 leaves no character for the next edit to index.
    /// </summary>
    private static string Mutate(string seed, Random rnd)
    {
        var sb = new StringBuilder(seed);
        var edits = rnd.Next(1, 4);
        for (var e = 0; e < edits && sb.Length > 0; e++)
        {
            var at = rnd.Next(sb.Length);
            switch (rnd.Next(8))
            {
                case 0: sb.Length = at; break;                                        // truncated
                case 1: sb[at] = (char)rnd.Next(32, 127); break;                      // one character changed
                // The Min keeps the removal inside the text: at position 98 of 100, a draw of 11
                // removes only 2.
                case 2: sb.Remove(at, Math.Min(sb.Length - at, rnd.Next(1, 12))); break;
                case 3: sb.Insert(at, Splices[rnd.Next(Splices.Length)]); break;
                case 4: ReplaceValue(sb, rnd); break;                                 // a value of another type
                case 5: sb[at] = (char)rnd.Next(0x80, 0xFFFF); break;
                case 6: sb.Insert(at, new string('[', rnd.Next(1, 200))); break;      // deep nesting
                default: break;                                                       // unchanged
            }
        }
        return sb.ToString();
    }

    private static void ReplaceValue(StringBuilder sb, Random rnd)
    {
        var s = sb.ToString();
        // Searches from a random position, so later values are reached too; with no colon after
        // it, the edit does nothing.
        var colon = s.IndexOf(':', rnd.Next(s.Length));
        if (colon < 0) return;
        // The value ends at the first comma or closing bracket, with no regard for quotes or
        // nesting. In {"a":{"b":1}} with the first colon chosen, {"b":1 is replaced and both
        // closing braces stay, which often leaves the frame unbalanced.
        var end = colon + 1;
        while (end < s.Length && s[end] != ',' && s[end] != '}' && s[end] != ']') end++;
        sb.Remove(colon + 1, end - colon - 1).Insert(colon + 1, Splices[rnd.Next(Splices.Length)]);
    }
}
