/*
 * Checks how long texts are cut into numbered pieces and joined again. ChunkCodec turns a text
 * into Base64 and cuts it into ChunkCmd pieces that share one uniqueID; ChunkJoiner collects them
 * by that number and returns the joined Base64 with the last missing piece, which
 * ChunkCodec.Decode turns back into text. Until then Add returns null. Pieces that do not fit are
 * dropped with a trace, which is static and so is emptied before each test.
 */
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Serialization;

public class ChunkTests
{
    public ChunkTests() => Utils.resetTraceForTest();

    [Theory]
    [InlineData(1024, 1, new[] { 1024 })]               // sent whole
    [InlineData(1025, 2, new[] { 1024, 344 })]          // 1368 Base64 characters
    [InlineData(3000, 4, new[] { 1024, 1024, 1024, 928 })]
    public void LongTextsAreCut(int length, int pieces, int[] pieceLengths)
    {
        // The limit of 1024 applies to the plain text. Beyond it Base64 adds a third: 3000 letters
        // become 4000 characters, cut as 3 * 1024 + 928.
        var text = new string('a', length);
        var queued = ChunkCodec.CutForGuest(text);
        Assert.Equal(pieces, queued.Count);
        if (pieces == 1)
        {
            // A text within the limit is queued as the very same string, with neither Base64 nor a
            // chunk envelope.
            Assert.Same(text, queued[0]);
            return;
        }
        // Each queued piece has two layers: the link envelope with the command name, and inside
        // its message the ChunkCmd itself.
        var cut = queued.Select(q => PacketCodec.ReadLinkEnvelope(q)).ToList();
        Assert.All(cut, c => Assert.Equal("chunk_cmd", c.name));
        var chunks = cut.Select(c => Assert.IsType<ChunkCmd>(PacketCodec.ReadLinkBody(c.message, typeof(ChunkCmd)))).ToList();
        Assert.Equal(pieceLengths, chunks.Select(c => c.chunk!.Length));
        Assert.Equal(Enumerable.Range(0, pieces), chunks.Select(c => c.currentPart));
        Assert.All(chunks, c => Assert.Equal(pieces, c.totalParts));
        Assert.Single(chunks.Select(c => c.uniqueID).Distinct());
        // A full piece of 1024 characters plus its envelope has to stay below 1200.
        Assert.All(queued, q => Assert.True(q.Length < 1200));
    }

    [Fact]
    public void ConsecutiveMessagesGetConsecutiveNumbers()
    {
        var a = ChunkCodec.Cut(new string('x', 2000), ChunkCmd.takeID());
        var b = ChunkCodec.Cut(new string('y', 2000), ChunkCmd.takeID());
        Assert.Equal(a[0].uniqueID + 1, b[0].uniqueID);
    }

    /// <summary>
    /// Letters in a running pattern show up misplaced pieces, which a repeated letter would hide;
    /// the tail adds characters outside ASCII, to be carried through Base64 unharmed.
    /// </summary>
    private static string Envelope(int size)
        => PacketCodec.LinkFrame("room_log", new RoomLogMessage { log = string.Concat(Enumerable.Range(0, size).Select(i => (char)('A' + i % 26))) + " ünï 房间" });

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 3, 1, 0, 2 })]
    [InlineData(new[] { 2, 3, 1, 0 })]
    public void PiecesJoinByPlaceNotByArrival(int[] order)
    {
        var text = Envelope(2500);
        var pieces = ChunkCodec.Cut(text, 40);
        Assert.Equal(4, pieces.Count);
        var joiner = new ChunkJoiner();
        string? joined = null;
        foreach (var i in order)
        {
            // Checked before each Add, so a text returned before the last piece would fail here.
            Assert.Null(joined);
            joined = joiner.Add(pieces[i]);
        }
        Assert.Equal(text, ChunkCodec.Decode(joined!));
        Assert.Equal(0, joiner.Pending);
        Assert.Equal(0, joiner.PendingChars);
    }

    [Fact]
    public void InterleavedMessagesJoinSeparately()
    {
        var (t1, t2) = (Envelope(700), Envelope(1700));
        var (p1, p2) = (ChunkCodec.Cut(t1, 1), ChunkCodec.Cut(t2, 2));
        // Two and three pieces, so p1[1] and p2[2] below are the last of their sets.
        Assert.Equal((1, 2), (p1.Count - 1, p2.Count - 1));
        var joiner = new ChunkJoiner();
        // Starts with the last piece of the second message and completes that one first, so
        // neither number nor order of arrival may mix the sets.
        Assert.Null(joiner.Add(p2[2]));
        Assert.Null(joiner.Add(p1[0]));
        Assert.Null(joiner.Add(p2[1]));
        Assert.Equal(t2, ChunkCodec.Decode(joiner.Add(p2[0])!));
        Assert.Equal(t1, ChunkCodec.Decode(joiner.Add(p1[1])!));
    }

    /// <summary>
    /// The arguments are number, total parts, place and text. A place must lie from 0 to total - 1,
    /// the total must be above 0 and within the joiner's limit, and a piece holds at most 1024
    /// characters, so 1025 is refused.
    /// </summary>
    public static TheoryData<string, ChunkCmd?> Misfits => new()
    {
        { "null piece", null },
        { "no text", new ChunkCmd(1, 2, 0, null) },
        { "place beyond the set", new ChunkCmd(1, 2, 2, "QQ==") },
        { "negative place", new ChunkCmd(1, 2, -1, "QQ==") },
        { "no parts", new ChunkCmd(1, 0, 0, "QQ==") },
        { "too many parts", new ChunkCmd(1, 5000, 0, "QQ==") },
        { "oversized piece", new ChunkCmd(1, 2, 0, new string('Q', 1025)) },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void PieceThatDoesNotFitIsTracedAndDropped(string what, ChunkCmd? piece)
    {
        var joiner = new ChunkJoiner();
        Assert.Null(joiner.Add(piece));
        // A refused piece must not open a set either, as that set could never be completed.
        Assert.True(joiner.Pending == 0, what);
        Assert.Contains("[BT][ERROR] chunk piece dropped", Utils.traceTexts);
    }

    [Fact]
    public void DuplicatePlaceIsDroppedAndTheSetStillCompletes()
    {
        var text = Envelope(700);
        var p = ChunkCodec.Cut(text, 3);
        Assert.Equal(2, p.Count);
        var joiner = new ChunkJoiner();
        Assert.Null(joiner.Add(p[0]));
        // Same number and place but another text: the first piece is kept, otherwise the joined
        // text would differ.
        Assert.Null(joiner.Add(new ChunkCmd(3, 2, 0, "QUJD")));
        Assert.Contains("already kept", Utils.traceTexts);
        Assert.Equal(text, ChunkCodec.Decode(joiner.Add(p[1])!));
    }

    [Fact]
    public void WhatIsKeptIsBounded()
    {
        var joiner = new ChunkJoiner(maxPartsPerMessage: 10, maxMessages: 3, maxChars: 5000);
        // Five sets are begun where three may wait, so sets 3, 4 and 5 remain with 3 * 1024 = 3072
        // characters.
        for (var id = 1; id <= 5; id++) joiner.Add(new ChunkCmd(id, 4, 0, new string('Q', 1024)));
        Assert.Equal(3, joiner.Pending);    // the two oldest went
        Assert.True(joiner.PendingChars <= 5000);
        // Three more pieces would bring 3072 to 6144 characters, beyond the 5000 allowed, so
        // something has to be dropped on the way.
        for (var part = 1; part < 4; part++) joiner.Add(new ChunkCmd(5, 4, part, new string('Q', 1024)));
        Assert.True(joiner.PendingChars <= 5000);
        Assert.Contains("dropped", Utils.traceTexts);
    }

    [Fact]
    public void NewGameDropsIncompleteSetsAndANumberReusedWithAnotherSizeStartsAfresh()
    {
        var joiner = new ChunkJoiner();
        joiner.Add(new ChunkCmd(1, 3, 0, "QUJD"));
        joiner.Clear();
        Assert.Equal(0, joiner.Pending);

        var text = Envelope(700);
        var fresh = ChunkCodec.Cut(text, 1);
        Assert.Equal(2, fresh.Count);
        // Number 1 is now announced with five parts. When it comes back with two, the old set is
        // given up, since pieces of different totals cannot belong together.
        joiner.Add(new ChunkCmd(1, 5, 4, "QUJD"));          // stale piece of an earlier run of the host
        Assert.Null(joiner.Add(fresh[0]));
        Assert.Equal(text, ChunkCodec.Decode(joiner.Add(fresh[1])!));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("//79")]     // bytes that are not UTF-8
    public void BadJoinedTextFailsToDecode(string joined)
    {
        // Assert.Throws wants the exact type, so a failure in the Base64 and one in the UTF-8 step
        // must both surface as FormatException.
        Assert.Throws<FormatException>(() => ChunkCodec.Decode(joined));
    }
}
