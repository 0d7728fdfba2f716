/*
 * Makes texts comparable by plain string equality. Nfc splits a text into code points, sorts its
 * combining marks and joins what can be joined; CaselessKey folds case between two such passes.
 * The three steps change one list in place and their order matters: Reorder needs decomposed
 * input, and Compose needs ordered marks. Mappings and mark classes come from one set of tables,
 * loaded on first use and only read afterwards, while Hangul syllables are computed.
 */
using System.Globalization;
using System.Text;

namespace Racer.Server.Text;

/// <summary>
/// Unicode normalisation form C and full case folding from the server's own tables (unicode-data.txt), so that names
/// compare the same whether or not the process has the platform's ICU (it runs with invariant globalisation).
/// </summary>
public static class UnicodeText
{
    /// <summary>
    /// Hangul syllables lie in a regular grid: 19 leading consonants by 21 vowels by 28 endings, so
    /// NCount is 588 and SCount 11172. TBase is one below the first trailing consonant, because
    /// ending 0 means none.
    /// </summary>
    private const int SBase = 0xAC00, LBase = 0x1100, VBase = 0x1161, TBase = 0x11A7;
    private const int LCount = 19, VCount = 21, TCount = 28, NCount = VCount * TCount, SCount = LCount * NCount;

    /// <summary>
    /// Lazy runs Load once even when threads race for it, and keeps a failure: each later access
    /// throws the same exception.
    /// </summary>
    private static readonly Lazy<UnicodeTables> Data = new(UnicodeTables.Load);

    /// <summary>Whether the text is well-formed UTF-16 (no lone surrogate).</summary>
    public static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // Steps over the low half of a valid pair, so that any surrogate reaching the next
            // test is a lone one.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>The text in normalisation form C (composed). Lone surrogates become U+FFFD.</summary>
    public static string Nfc(string text)
    {
        // ASCII is already composed, so the same string goes back without loading the tables.
        if (IsAscii(text)) return text;
        var cps = Decompose(text.EnumerateRunes().Select(r => r.Value));
        Reorder(cps);
        Compose(cps);
        return FromCodePoints(cps);
    }

    /// <summary>Full case folding (the mappings that may turn one character into several, such as ß to ss).</summary>
    public static string CaseFold(string text)
    {
        var fold = Data.Value.Fold;
        var sb = new StringBuilder(text.Length);
        foreach (var r in text.EnumerateRunes())
        {
            if (fold.TryGetValue(r.Value, out var to)) foreach (var cp in to) sb.Append(char.ConvertFromUtf32(cp));
            else sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    /// <summary>The form in which two names that differ only in case or in composition are equal.</summary>
    public static string CaselessKey(string text) => Nfc(CaseFold(Nfc(text)));

    private static bool IsAscii(string text)
    {
        foreach (var ch in text) if (ch > 0x7F) return false;
        return true;
    }

    private static List<int> Decompose(IEnumerable<int> input)
    {
        var result = new List<int>();
        var decomposition = Data.Value.Decomposition;
        // Recursive, because a part from the table may have a decomposition of its own.
        void Add(int cp)
        {
            if (cp is >= SBase and < SBase + SCount)
            {
                // U+D55C gives s = 10588: leading 18 (U+1112), vowel 0 (U+1161) and ending 4
                // (U+11AB).
                int s = cp - SBase;
                result.Add(LBase + s / NCount);
                result.Add(VBase + s % NCount / TCount);
                if (s % TCount != 0) result.Add(TBase + s % TCount);
            }
            else if (decomposition.TryGetValue(cp, out var parts)) foreach (var p in parts) Add(p);
            else result.Add(cp);
        }
        foreach (var cp in input) Add(cp);
        return result;
    }

    /// <summary>
    /// A code point missing from the table has class 0, a starter.
    /// </summary>
    private static int Ccc(int cp) => Data.Value.CombiningClass.TryGetValue(cp, out var c) ? c : 0;

    // Canonical ordering: a stable sort of each run of non-starters by combining class.
    private static void Reorder(List<int> cps)
    {
        for (int i = 1; i < cps.Count; i++)
        {
            int c = Ccc(cps[i]);
            if (c == 0) continue;
            // Only a strictly higher class is passed, so equal classes keep their order and no
            // mark crosses a starter. Classes 230, 220 become 220, 230.
            for (int j = i; j > 0 && Ccc(cps[j - 1]) > c; j--) (cps[j - 1], cps[j]) = (cps[j], cps[j - 1]);
        }
    }

    private static void Compose(List<int> cps)
    {
        if (cps.Count == 0) return;
        int starterPos = 0, starter = cps[0];
        // 256 is above any byte class, so a mark that opens the text does not join the character
        // right after it.
        int lastClass = Ccc(starter) == 0 ? 0 : 256;
        int write = 1;
        for (int read = 1; read < cps.Count; read++)
        {
            int ch = cps[read], chClass = Ccc(ch);
            // lastClass is the class of the last character kept. A kept mark of equal or higher
            // class blocks the join: after a kept 230, another 230 stays separate.
            if ((lastClass < chClass || lastClass == 0) && TryCompose(starter, ch, out var composite))
            {
                cps[starterPos] = composite;
                starter = composite;
                // The joined character is not kept, so lastClass stays as it was.
                continue;
            }
            if (chClass == 0) { starterPos = write; starter = ch; }
            lastClass = chClass;
            cps[write++] = ch;
        }
        cps.RemoveRange(write, cps.Count - write);
    }

    private static bool TryCompose(int a, int b, out int composite)
    {
        if (a is >= LBase and < LBase + LCount && b is >= VBase and < VBase + VCount)
        {
            composite = SBase + ((a - LBase) * VCount + (b - VBase)) * TCount;
            return true;
        }
        // Only a syllable without an ending (a multiple of 28) takes one: U+AC00 with U+11A8 gives
        // U+AC01.
        if (a is >= SBase and < SBase + SCount && (a - SBase) % TCount == 0 && b is > TBase and < TBase + TCount)
        {
            composite = a + (b - TBase);
            return true;
        }
        // A code point fits in 21 bits, so the pair packs into one key without overlap. Load must
        // pack it the same way.
        return Data.Value.Composition.TryGetValue(((long)a << 21) | (uint)b, out composite);
    }

    private static string FromCodePoints(List<int> cps)
    {
        var sb = new StringBuilder(cps.Count);
        foreach (var cp in cps) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    private sealed class UnicodeTables
    {
        public readonly Dictionary<int, byte> CombiningClass = new();
        public readonly Dictionary<int, int[]> Decomposition = new();
        public readonly Dictionary<long, int> Composition = new();
        public readonly Dictionary<int, int[]> Fold = new();

        public static UnicodeTables Load()
        {
            using var stream = typeof(UnicodeText).Assembly.GetManifestResourceStream("Racer.Server.Text.unicode-data.txt")
                ?? throw new InvalidOperationException("The Unicode tables are missing from the server assembly.");
            using var reader = new StreamReader(stream);
            var t = new UnicodeTables();
            static int Hex(string s) => int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            while (reader.ReadLine() is { } line)
            {
                if (line.Length == 0 || line[0] == '#') continue;
                var f = line.Split(' ');
                // The first field picks the table. Code points are hexadecimal but the combining
                // class is decimal; lines with another tag are ignored.
                switch (f[0])
                {
                    case "C": t.CombiningClass[Hex(f[1])] = byte.Parse(f[2], CultureInfo.InvariantCulture); break;
                    case "D": t.Decomposition[Hex(f[1])] = f.Skip(2).Select(Hex).ToArray(); break;
                    case "P": t.Composition[((long)Hex(f[1]) << 21) | (uint)Hex(f[2])] = Hex(f[3]); break;
                    case "F": t.Fold[Hex(f[1])] = f.Skip(2).Select(Hex).ToArray(); break;
                }
            }
            return t;
        }
    }
}
