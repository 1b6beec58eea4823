using System.Globalization;
using System.Text;
using Gorvane.foundation;

namespace Gorvane.protocol;

/// <summary>
/// Long host-to-guest texts travel as "chunk_cmd" pieces: the UTF-8 bytes in Base64, cut every
/// <see cref="CHUNK_SIZE"/> characters, so that each piece stays well under the link's message limit.
/// </summary>
public static class ChunkCodec
{
    public const string CHUNK_CMD = "chunk_cmd";

    /// <summary>Longest text sent whole; also the length of every piece but the last.</summary>
    public const int CHUNK_SIZE = 1024;

    /// <summary>
    /// What to queue for one guest: the envelope text itself when it has at most <see cref="CHUNK_SIZE"/>
    /// characters, otherwise one "chunk_cmd" envelope per piece, in order, numbered by <see cref="ChunkCmd.takeID"/>.
    /// </summary>
    public static List<string> CutForGuest(string envelopeText)
    {
        if (envelopeText.Length <= CHUNK_SIZE) return new List<string> { envelopeText };
        var pieces = Cut(envelopeText, ChunkCmd.takeID());
        var texts = new List<string>(pieces.Count);
        foreach (var piece in pieces) texts.Add(PacketCodec.LinkFrame(CHUNK_CMD, piece));
        return texts;
    }

    /// <summary>The pieces of <paramref name="text"/> under the number <paramref name="uniqueID"/>.</summary>
    public static List<ChunkCmd> Cut(string text, int uniqueID)
    {
        var base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        var total = (base64.Length + CHUNK_SIZE - 1) / CHUNK_SIZE;
        var pieces = new List<ChunkCmd>(total);
        for (var i = 0; i < total; i++)
        {
            var start = i * CHUNK_SIZE;
            pieces.Add(new ChunkCmd(uniqueID, total, i, base64.Substring(start, Math.Min(CHUNK_SIZE, base64.Length - start))));
        }
        return pieces;
    }

    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>The envelope text of a joined Base64 text. Throws <see cref="FormatException"/> on bad Base64 or bad UTF-8.</summary>
    public static string Decode(string joinedBase64)
    {
        try
        {
            return strictUtf8.GetString(Convert.FromBase64String(joinedBase64));
        }
        catch (DecoderFallbackException e)
        {
            throw new FormatException("the joined pieces are not UTF-8 text", e);
        }
    }
}

/// <summary>
/// Collects the "chunk_cmd" pieces a guest receives and joins each set in <c>currentPart</c> order once
/// it is complete. What it keeps is bounded: pieces per message, messages in flight and characters in all;
/// a piece that does not fit is traced and dropped. Safe from any thread.
/// </summary>
public sealed class ChunkJoiner
{
    private sealed class PieceSet
    {
        public required int Total { get; init; }
        public required string?[] Parts { get; init; }
        public int Received;
        public int Chars;
        public long Order;
    }

    private readonly object sync = new();
    private readonly Dictionary<int, PieceSet> sets = new();
    private long arrivals;
    private int chars;

    public int MaxPartsPerMessage { get; }
    public int MaxMessages { get; }
    public int MaxChars { get; }

    /// <param name="maxPartsPerMessage">1024 pieces: a joined text of up to about 768 KB.</param>
    /// <param name="maxMessages">Incomplete messages kept at once; the oldest goes first.</param>
    /// <param name="maxChars">Characters kept over all incomplete messages.</param>
    public ChunkJoiner(int maxPartsPerMessage = 1024, int maxMessages = 8, int maxChars = 4 * 1024 * 1024)
    {
        MaxPartsPerMessage = maxPartsPerMessage;
        MaxMessages = maxMessages;
        MaxChars = maxChars;
    }

    /// <summary>Incomplete messages now kept.</summary>
    public int Pending
    {
        get { lock (sync) return sets.Count; }
    }

    /// <summary>Characters now kept.</summary>
    public int PendingChars
    {
        get { lock (sync) return chars; }
    }

    /// <summary>Drops every incomplete message: a new game must not mix with pieces of an earlier one.</summary>
    public void Clear()
    {
        lock (sync)
        {
            if (sets.Count > 0) Utils.trace("[BT] dropping " + sets.Count + " incomplete chunked messages");
            sets.Clear();
            chars = 0;
        }
    }

    /// <summary>
    /// Takes one piece. Returns the joined Base64 text when this piece completes its message
    /// (decode it with <see cref="ChunkCodec.Decode"/>), null otherwise.
    /// </summary>
    public string? Add(ChunkCmd? piece)
    {
        if (piece == null) return Drop(null, "no piece");
        var chunk = piece.chunk;
        if (chunk == null) return Drop(piece, "no text");
        if (chunk.Length > ChunkCodec.CHUNK_SIZE) return Drop(piece, "longer than " + ChunkCodec.CHUNK_SIZE + " characters");
        if (piece.totalParts < 1 || piece.totalParts > MaxPartsPerMessage)
            return Drop(piece, "totalParts outside 1.." + MaxPartsPerMessage);
        if (piece.currentPart < 0 || piece.currentPart >= piece.totalParts) return Drop(piece, "currentPart outside the set");

        lock (sync)
        {
            if (sets.TryGetValue(piece.uniqueID, out var set) && set.Total != piece.totalParts)
            {
                // Numbers start again at 1 when the host's app restarts: this set is a stale one.
                Utils.trace("[BT][WARNING] chunk set " + piece.uniqueID + " replaced: " + set.Received + " of " + set.Total + " pieces dropped");
                Remove(piece.uniqueID, set);
                set = null;
            }
            if (set == null)
            {
                while (sets.Count >= MaxMessages) EvictOldest("too many messages in flight");
                set = new PieceSet { Total = piece.totalParts, Parts = new string?[piece.totalParts], Order = arrivals++ };
                sets[piece.uniqueID] = set;
            }
            if (set.Parts[piece.currentPart] != null)
                return Drop(piece, "a piece at this place is already kept");
            while (chars + chunk.Length > MaxChars && sets.Count > 1) EvictOldest("too many characters kept", set);
            if (chars + chunk.Length > MaxChars)
            {
                Remove(piece.uniqueID, set);
                return Drop(piece, "the message exceeds " + MaxChars + " characters");
            }

            set.Parts[piece.currentPart] = chunk;
            set.Received++;
            set.Chars += chunk.Length;
            chars += chunk.Length;
            if (set.Received < set.Total) return null;
            Remove(piece.uniqueID, set);
            return string.Concat(set.Parts);
        }
    }

    private void Remove(int id, PieceSet set)
    {
        sets.Remove(id);
        chars -= set.Chars;
    }

    private void EvictOldest(string why, PieceSet? keep = null)
    {
        var oldestId = 0;
        PieceSet? oldest = null;
        foreach (var (id, s) in sets)
            if (s != keep && (oldest == null || s.Order < oldest.Order)) (oldestId, oldest) = (id, s);
        if (oldest == null) return;
        Utils.trace("[BT][WARNING] chunk set " + oldestId + " dropped (" + why + "): " + oldest.Received + " of " + oldest.Total + " pieces");
        Remove(oldestId, oldest);
    }

    private static string? Drop(ChunkCmd? piece, string why)
    {
        var what = piece == null
            ? ""
            : string.Create(CultureInfo.InvariantCulture, $" uniqueID {piece.uniqueID} part {piece.currentPart} of {piece.totalParts}");
        Utils.trace("[BT][ERROR] chunk piece dropped:" + what + ": " + why);
        return null;
    }
}
