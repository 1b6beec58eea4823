namespace Gorvane.Platform.TextShaping;

/// <summary>The bidirectional character classes, in the order the generated tables number them.</summary>
public enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
    LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI,
}

/// <summary>
/// The Unicode bidirectional algorithm for one paragraph per line: explicit embeddings, overrides and
/// isolates, weak and neutral types with paired brackets, implicit levels, trailing white space and
/// reordering. Classes, bracket pairs and mirrors come from the generated <see cref="BidiData"/>.
/// </summary>
public static class BidiText
{
    private const int MaxDepth = 125;
    private const int MaxBracketDepth = 63;

    private static readonly BidiClass[] Ascii = BuildAscii();

    private static BidiClass[] BuildAscii()
    {
        var a = new BidiClass[128];
        for (var c = 0; c < 128; c++) a[c] = Lookup(c);
        return a;
    }

    private static BidiClass Lookup(int cp)
    {
        var starts = BidiData.RunStarts;
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= cp) lo = mid; else hi = mid - 1;
        }
        return (BidiClass)BidiData.RunClasses[lo];
    }

    /// <summary>The class of a code point.</summary>
    public static BidiClass ClassOf(int cp)
        => (uint)cp < 128 ? Ascii[cp] : (uint)cp > 0x10FFFF ? BidiClass.L : Lookup(cp);

    /// <summary>The other bracket of a paired bracket (0 for none); whether it opens.</summary>
    public static int PairedBracket(int cp, out bool open)
    {
        var b = BidiData.Brackets;
        int lo = 0, hi = b.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (b[mid].Cp == cp) { open = b[mid].Open; return b[mid].Pair; }
            if (b[mid].Cp < cp) lo = mid + 1; else hi = mid - 1;
        }
        open = false;
        return 0;
    }

    /// <summary>The glyph drawn for a code point at a right-to-left level (itself when it has no mirror).</summary>
    public static int MirrorOf(int cp)
    {
        var m = BidiData.Mirrors;
        int lo = 0, hi = m.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (m[mid].Cp == cp) return m[mid].Mirror;
            if (m[mid].Cp < cp) lo = mid + 1; else hi = mid - 1;
        }
        return cp;
    }

    /// <summary>The mirrored glyph drawn in right-to-left text.</summary>
    public static char Mirror(char c) => (char)MirrorOf(c);

    /// <summary>Whether a line with this character can need levels other than left to right.</summary>
    public static bool NeedsLevels(int cp) => ClassOf(cp) is BidiClass.R or BidiClass.AL or BidiClass.AN
        or BidiClass.RLE or BidiClass.RLO or BidiClass.RLI or BidiClass.FSI or BidiClass.LRE or BidiClass.LRO;

    /// <summary>Whether the text's first strong letter (outside isolates) is right-to-left.</summary>
    public static bool StartsRightToLeft(string text)
    {
        var cps = CodePoints(text);
        var classes = new BidiClass[cps.Length];
        for (var i = 0; i < cps.Length; i++) classes[i] = ClassOf(cps[i]);
        var pdi = MatchingPdis(classes);
        return FirstStrong(classes, 0, classes.Length, pdi) == 1;
    }

    /// <summary>
    /// The text in drawing order, line by line, with mirrored glyphs at right-to-left levels.
    /// <paramref name="rightToLeft"/> sets the paragraph direction; null takes it from the first strong letter.
    /// </summary>
    public static string ToVisual(string text, bool? rightToLeft = null)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (text.IndexOf('\n') < 0) return Line(text, rightToLeft);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = Line(lines[i], rightToLeft);
        return string.Join('\n', lines);
    }

    /// <summary>The resolved level of each code point of a line.</summary>
    public static byte[] Levels(ReadOnlySpan<int> codePoints, bool rtl)
    {
        var classes = new BidiClass[codePoints.Length];
        for (var i = 0; i < classes.Length; i++) classes[i] = ClassOf(codePoints[i]);
        return Resolve(classes, codePoints.ToArray(), rtl ? 1 : 0, out _);
    }

    /// <summary>
    /// Resolves a paragraph's levels. <paramref name="paragraphLevel"/> is 0, 1, or -1 to take it from the
    /// first strong character; <paramref name="codePoints"/> (may be null) lets brackets pair. Characters that
    /// the algorithm removes (embedding controls, boundary neutrals) take the level of the one before.
    /// </summary>
    public static byte[] Resolve(BidiClass[] initial, int[]? codePoints, int paragraphLevel, out int resolvedParagraphLevel)
    {
        var n = initial.Length;
        var pdi = MatchingPdis(initial);
        if (paragraphLevel is not (0 or 1)) paragraphLevel = FirstStrong(initial, 0, n, pdi) == 1 ? 1 : 0;
        resolvedParagraphLevel = paragraphLevel;
        var levels = new byte[n];
        if (n == 0) return levels;
        var types = (BidiClass[])initial.Clone();
        Explicit(initial, types, levels, pdi, paragraphLevel);

        var removed = new bool[n];
        for (var i = 0; i < n; i++) removed[i] = IsRemoved(initial[i]);
        // Each sequence's edges are judged by the explicit levels, before any sequence is resolved.
        var explicitLevels = (byte[])levels.Clone();
        foreach (var seq in RunSequences(initial, explicitLevels, removed, pdi))
            ResolveSequence(seq, initial, types, explicitLevels, levels, removed, codePoints, paragraphLevel);

        for (var i = 0; i < n; i++)
            if (removed[i]) levels[i] = i > 0 ? levels[i - 1] : (byte)paragraphLevel;
        TrailingWhiteSpace(initial, levels, paragraphLevel);
        return levels;
    }

    /// <summary>Drawing order of a line: the logical index drawn at each place, left to right.</summary>
    public static int[] VisualOrder(byte[] levels)
    {
        var n = levels.Length;
        var order = new int[n];
        for (var i = 0; i < n; i++) order[i] = i;
        if (n == 0) return order;
        byte max = 0, minOdd = byte.MaxValue;
        foreach (var l in levels)
        {
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        var lv = (byte[])levels.Clone();
        for (int level = max; level >= minOdd && level >= 1; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (lv[i] < level) continue;
                var j = i;
                while (j < n && lv[j] >= level) j++;
                Array.Reverse(order, i, j - i);
                Array.Reverse(lv, i, j - i);
                i = j - 1;
            }
        }
        return order;
    }

    private static string Line(string s, bool? rtl)
    {
        if (s.Length == 0) return s;
        var cps = CodePoints(s);
        var classes = new BidiClass[cps.Length];
        for (var i = 0; i < cps.Length; i++) classes[i] = ClassOf(cps[i]);
        var levels = Resolve(classes, cps, rtl is { } r ? (r ? 1 : 0) : -1, out _);
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var i in VisualOrder(levels))
            sb.Append(char.ConvertFromUtf32((levels[i] & 1) == 1 ? MirrorOf(cps[i]) : cps[i]));
        return sb.ToString();
    }

    private static int[] CodePoints(string s)
    {
        var cps = new List<int>(s.Length);
        for (var u = 0; u < s.Length; u++)
        {
            if (char.IsHighSurrogate(s[u]) && u + 1 < s.Length && char.IsLowSurrogate(s[u + 1]))
                cps.Add(char.ConvertToUtf32(s[u], s[++u]));
            else cps.Add(s[u]);
        }
        return cps.ToArray();
    }

    private static bool IsRemoved(BidiClass c)
        => c is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO or BidiClass.PDF or BidiClass.BN;

    private static bool IsIsolateInitiator(BidiClass c) => c is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI;

    /// <summary>For each isolate initiator the index of its matching PDI, or -1; other places -1.</summary>
    private static int[] MatchingPdis(BidiClass[] t)
    {
        var m = new int[t.Length];
        Array.Fill(m, -1);
        var open = new Stack<int>();
        for (var i = 0; i < t.Length; i++)
        {
            if (IsIsolateInitiator(t[i])) open.Push(i);
            else if (t[i] == BidiClass.PDI && open.Count > 0) m[open.Pop()] = i;
            else if (t[i] == BidiClass.B) open.Clear();
        }
        return m;
    }

    /// <summary>1 for right to left, 0 for left to right, -1 when [start, end) has no strong character outside isolates.</summary>
    private static int FirstStrong(BidiClass[] t, int start, int end, int[] pdi)
    {
        for (var i = start; i < end; i++)
        {
            switch (t[i])
            {
                case BidiClass.L: return 0;
                case BidiClass.R or BidiClass.AL: return 1;
                case BidiClass.B: return -1;
                case BidiClass.LRI or BidiClass.RLI or BidiClass.FSI:
                    if (pdi[i] < 0) return -1;
                    i = pdi[i];
                    break;
            }
        }
        return -1;
    }

    // Explicit levels and directions: embeddings, overrides and isolates.
    private static void Explicit(BidiClass[] initial, BidiClass[] types, byte[] levels, int[] pdi, int paragraphLevel)
    {
        var n = initial.Length;
        var stLevel = new int[MaxDepth + 2];
        var stOverride = new BidiClass[MaxDepth + 2];
        var stIsolate = new bool[MaxDepth + 2];
        var sp = 0;
        stLevel[0] = paragraphLevel;
        stOverride[0] = BidiClass.ON;
        int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;

        for (var i = 0; i < n; i++)
        {
            var t = initial[i];
            switch (t)
            {
                case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                {
                    var odd = t is BidiClass.RLE or BidiClass.RLO;
                    var level = odd ? (stLevel[sp] + 1) | 1 : (stLevel[sp] + 2) & ~1;
                    if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        sp++;
                        stLevel[sp] = level;
                        stOverride[sp] = t == BidiClass.RLO ? BidiClass.R : t == BidiClass.LRO ? BidiClass.L : BidiClass.ON;
                        stIsolate[sp] = false;
                    }
                    else if (overflowIsolates == 0) overflowEmbeddings++;
                    levels[i] = (byte)stLevel[sp];
                    break;
                }
                case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                {
                    levels[i] = (byte)stLevel[sp];
                    if (stOverride[sp] != BidiClass.ON) types[i] = stOverride[sp];
                    var odd = t == BidiClass.RLI
                              || (t == BidiClass.FSI && FirstStrong(initial, i + 1, pdi[i] < 0 ? n : pdi[i], pdi) == 1);
                    var level = odd ? (stLevel[sp] + 1) | 1 : (stLevel[sp] + 2) & ~1;
                    if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        validIsolates++;
                        sp++;
                        stLevel[sp] = level;
                        stOverride[sp] = BidiClass.ON;
                        stIsolate[sp] = true;
                    }
                    else overflowIsolates++;
                    break;
                }
                case BidiClass.PDI:
                    if (overflowIsolates > 0) overflowIsolates--;
                    else if (validIsolates > 0)
                    {
                        overflowEmbeddings = 0;
                        while (!stIsolate[sp]) sp--;
                        sp--;
                        validIsolates--;
                    }
                    levels[i] = (byte)stLevel[sp];
                    if (stOverride[sp] != BidiClass.ON) types[i] = stOverride[sp];
                    break;
                case BidiClass.PDF:
                    if (overflowIsolates > 0) { }
                    else if (overflowEmbeddings > 0) overflowEmbeddings--;
                    else if (!stIsolate[sp] && sp >= 1) sp--;
                    levels[i] = (byte)stLevel[sp];
                    break;
                case BidiClass.B:
                    levels[i] = (byte)paragraphLevel;
                    break;
                case BidiClass.BN:
                    levels[i] = (byte)stLevel[sp];
                    break;
                default:
                    levels[i] = (byte)stLevel[sp];
                    if (stOverride[sp] != BidiClass.ON) types[i] = stOverride[sp];
                    break;
            }
        }
    }

    // Level runs chained across isolates into the sequences that the weak and neutral rules work on.
    private static List<int[]> RunSequences(BidiClass[] initial, byte[] levels, bool[] removed, int[] pdi)
    {
        var n = initial.Length;
        var runOf = new int[n];
        var runs = new List<List<int>>();
        var last = -1;
        for (var i = 0; i < n; i++)
        {
            if (removed[i]) { runOf[i] = -1; continue; }
            if (last < 0 || levels[i] != levels[last]) runs.Add(new List<int>());
            runs[^1].Add(i);
            runOf[i] = runs.Count - 1;
            last = i;
        }
        var isMatchedPdi = new bool[n];
        foreach (var p in pdi) if (p >= 0) isMatchedPdi[p] = true;

        var sequences = new List<int[]>();
        foreach (var run in runs)
        {
            if (initial[run[0]] == BidiClass.PDI && isMatchedPdi[run[0]]) continue;
            var seq = new List<int>(run);
            var cur = run;
            while (IsIsolateInitiator(initial[cur[^1]]) && pdi[cur[^1]] >= 0 && runOf[pdi[cur[^1]]] >= 0)
            {
                cur = runs[runOf[pdi[cur[^1]]]];
                seq.AddRange(cur);
            }
            sequences.Add(seq.ToArray());
        }
        return sequences;
    }

    private static BidiClass Direction(int level) => (level & 1) == 1 ? BidiClass.R : BidiClass.L;

    private static bool IsNeutralOrIsolate(BidiClass c) => c is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON
        or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    // Numbers count as right-to-left text for the neutrals and the brackets.
    private static BidiClass Strong(BidiClass c) => c switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };

    private static void ResolveSequence(int[] idx, BidiClass[] initial, BidiClass[] types, byte[] explicitLevels, byte[] levels,
        bool[] removed, int[]? cps, int paragraphLevel)
    {
        var len = idx.Length;
        var level = explicitLevels[idx[0]];
        var prev = idx[0] - 1;
        while (prev >= 0 && removed[prev]) prev--;
        var sos = Direction(Math.Max(level, prev >= 0 ? explicitLevels[prev] : paragraphLevel));
        var lastIndex = idx[^1];
        int eosLevel;
        if (IsIsolateInitiator(initial[lastIndex])) eosLevel = paragraphLevel;
        else
        {
            var next = lastIndex + 1;
            while (next < initial.Length && removed[next]) next++;
            eosLevel = next < initial.Length ? explicitLevels[next] : paragraphLevel;
        }
        var eos = Direction(Math.Max(level, eosLevel));

        var t = new BidiClass[len];
        for (var k = 0; k < len; k++) t[k] = types[idx[k]];

        // W1: marks take the class of what they sit on.
        for (var k = 0; k < len; k++)
            if (t[k] == BidiClass.NSM)
                t[k] = k == 0 ? sos : IsIsolateInitiator(t[k - 1]) || t[k - 1] == BidiClass.PDI ? BidiClass.ON : t[k - 1];
        // W2, W3: European digits after Arabic letters are Arabic numbers; Arabic letters are right to left.
        var strong = sos;
        for (var k = 0; k < len; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R or BidiClass.AL) strong = t[k];
            else if (t[k] == BidiClass.EN && strong == BidiClass.AL) t[k] = BidiClass.AN;
        }
        for (var k = 0; k < len; k++) if (t[k] == BidiClass.AL) t[k] = BidiClass.R;
        // W4: one separator between two numbers of a kind joins them.
        for (var k = 1; k < len - 1; k++)
        {
            if (t[k] == BidiClass.ES && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (t[k] == BidiClass.CS && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (t[k] == BidiClass.CS && t[k - 1] == BidiClass.AN && t[k + 1] == BidiClass.AN) t[k] = BidiClass.AN;
        }
        // W5: terminators beside European digits belong to the number.
        for (var k = 0; k < len; k++)
        {
            if (t[k] != BidiClass.ET) continue;
            var j = k;
            while (j < len && t[j] == BidiClass.ET) j++;
            if ((k > 0 && t[k - 1] == BidiClass.EN) || (j < len && t[j] == BidiClass.EN))
                for (var m = k; m < j; m++) t[m] = BidiClass.EN;
            k = j - 1;
        }
        // W6: other separators and terminators are neutral.
        for (var k = 0; k < len; k++) if (t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[k] = BidiClass.ON;
        // W7: European digits after left-to-right text are left to right.
        strong = sos;
        for (var k = 0; k < len; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R) strong = t[k];
            else if (t[k] == BidiClass.EN && strong == BidiClass.L) t[k] = BidiClass.L;
        }

        var embedding = Direction(level);
        if (cps != null) PairBrackets(idx, initial, t, cps, sos, embedding);

        // N1, N2: neutrals between text of one direction take it, others the embedding direction.
        for (var k = 0; k < len; k++)
        {
            if (!IsNeutralOrIsolate(t[k])) continue;
            var j = k;
            while (j < len && IsNeutralOrIsolate(t[j])) j++;
            var before = k == 0 ? sos : Strong(t[k - 1]);
            var after = j == len ? eos : Strong(t[j]);
            var dir = before == after ? before : embedding;
            for (var m = k; m < j; m++) t[m] = dir;
            k = j - 1;
        }

        // I1, I2: implicit levels.
        for (var k = 0; k < len; k++)
        {
            var i = idx[k];
            if ((levels[i] & 1) == 0)
            {
                if (t[k] == BidiClass.R) levels[i] += 1;
                else if (t[k] is BidiClass.AN or BidiClass.EN) levels[i] += 2;
            }
            else if (t[k] is BidiClass.L or BidiClass.EN or BidiClass.AN) levels[i] += 1;
        }
    }

    // Canonical equivalents pair with each other (the angle brackets).
    private static int Canonical(int cp) => cp switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => cp };

    // N0: a pair of brackets takes the direction of the text inside it, or of the text before it.
    private static void PairBrackets(int[] idx, BidiClass[] initial, BidiClass[] t, int[] cps, BidiClass sos, BidiClass embedding)
    {
        var len = idx.Length;
        var openers = new List<(int Close, int Pos)>();
        var pairs = new List<(int Open, int Close)>();
        for (var k = 0; k < len; k++)
        {
            if (t[k] != BidiClass.ON) continue;
            var cp = cps[idx[k]];
            var pair = PairedBracket(cp, out var open);
            if (pair == 0) continue;
            if (open)
            {
                if (openers.Count == MaxBracketDepth) break;
                openers.Add((Canonical(pair), k));
            }
            else
            {
                var c = Canonical(cp);
                for (var s = openers.Count - 1; s >= 0; s--)
                {
                    if (openers[s].Close != c) continue;
                    pairs.Add((openers[s].Pos, k));
                    openers.RemoveRange(s, openers.Count - s);
                    break;
                }
            }
        }
        if (pairs.Count == 0) return;
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));

        var opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
        foreach (var (o, c) in pairs)
        {
            bool sameInside = false, oppositeInside = false;
            for (var k = o + 1; k < c; k++)
            {
                var d = Strong(t[k]);
                if (d == embedding) { sameInside = true; break; }
                if (d == opposite) oppositeInside = true;
            }
            BidiClass dir;
            if (sameInside) dir = embedding;
            else if (oppositeInside)
            {
                var before = sos;
                for (var k = o - 1; k >= 0; k--)
                {
                    var d = Strong(t[k]);
                    if (d != BidiClass.ON) { before = d; break; }
                }
                dir = before == opposite ? opposite : embedding;
            }
            else continue;
            t[o] = t[c] = dir;
            // Marks that followed a bracket go with it.
            for (var k = o + 1; k < len && initial[idx[k]] == BidiClass.NSM; k++) t[k] = dir;
            for (var k = c + 1; k < len && initial[idx[k]] == BidiClass.NSM; k++) t[k] = dir;
        }
    }

    // L1: separators, and white space before them or at the end of the line, go back to the paragraph level.
    private static void TrailingWhiteSpace(BidiClass[] initial, byte[] levels, int paragraphLevel)
    {
        var reset = true;
        for (var i = initial.Length - 1; i >= 0; i--)
        {
            var c = initial[i];
            if (c is BidiClass.B or BidiClass.S)
            {
                levels[i] = (byte)paragraphLevel;
                reset = true;
            }
            else if (c is BidiClass.WS or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI || IsRemoved(c))
            {
                if (reset) levels[i] = (byte)paragraphLevel;
            }
            else reset = false;
        }
    }
}
