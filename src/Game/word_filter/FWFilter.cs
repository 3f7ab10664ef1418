using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;

namespace GameEngine.WordFilter;

/// <summary>
/// Decides whether a player's text holds forbidden words and masks them. Black words, permanent white
/// words and the white words of one call live in character tries; skip characters may stand inside a black
/// word without breaking it; two switches fold digit-like characters and letters, and traditional Chinese,
/// to one normal form; compiled patterns add hits of their own.
/// </summary>
/// <remarks>
/// Matching runs on the main thread. Lists built on worker threads are built aside
/// (<see cref="BuildBlackTree"/>, <see cref="BuildRegices"/>) and published whole, so a running check sees
/// either the old list or the new one, never a half-built one.
/// </remarks>
public sealed class FWFilter : IDisposable
{
    public const byte FLAG_NORMAL = 0;
    public const byte FLAG_FWCHAR = 1;
    public const byte FLAG_WHITE_LIST = 2;
    public const byte FLAG_RECHECK = 3;

    public const int REPLACE_NONE = 0;
    public const int REPLACE_WHITE_LIST = -1;

    /// <summary>White space, punctuation, Greek letters, symbols and box-drawing characters.</summary>
    public const string DEFAULT_SKIP_LIST = " \t\r\n~!@#$%^&*()_+-=【】、[]{}|;':\"，。、《》？αβγδεζηθικλμνξοπρστυφχψωΑΒΓΔΕΖΗΘΙΚΛΜΝΞΟΠΡΣΤΥΦΧΨΩ。，、；：？！…—·ˉ¨‘’“”々～‖∶＂＇｀｜〃〔〕〈〉《》「」『』．〖〗【】（）［］｛｝≈≡≠＝≤≥＜＞≮≯∷±＋－×÷／∫∮∝∞∧∨∑∏∪∩∈∵∴⊥∥∠⌒⊙≌∽√§№☆★○●◎◇◆□℃‰€■△▲※→←↑↓〓¤°＃＆＠＼︿＿￣―♂♀┌┍┎┐┑┒┓─┄┈├┝┞┟┠┡┢┣│┆┊┬┭┮┯┰┱┲┳┼┽┾┿╀╁╂╃└┕┖┗┘┙┚┛━┅┉┤┥┦┧┨┩┪┫┃┇┋┴┵┶┷┸┹┺┻╋╊╉╈╇╆╅╄";

    /// <summary>
    /// Longest time one pattern may spend on one text; a pattern that runs out counts as no match. The limit is
    /// wall time, so it is set well above what any sound pattern needs on a busy device (at 50 ms a plain
    /// pattern on a short text was seen to run out while the process waited for a core).
    /// </summary>
    public static readonly TimeSpan RegexMatchTimeout = TimeSpan.FromMilliseconds(250);

    [ThreadStatic] private static StringBuilder? s_StringBuilder;

    private static readonly string?[] s_NumberForms = BuildNumberForms();
    private static readonly string?[] s_ChineseForms = BuildChineseForms();
    private static readonly string?[] s_BothForms = BuildBothForms();
    private static readonly char[] s_BothCharMap = BuildCharMap(s_BothForms);
    private static readonly CharBitSet s_BothFolds = CharBitSet.Of(Enumerable.Range(0, 65536).Where(c => s_BothForms[c] != null).Select(c => (char)c));

    private volatile IFWTree? m_BlackTree;
    private volatile List<Regex>? m_Regices;
    private readonly bool[] m_SkipBitArray = new bool[65536];
    private IFWTree? m_WhiteTree;
    private IFWTree? m_TempWhiteTree;
    private readonly HashSet<Regex> m_TimedOutReported = new(ReferenceEqualityComparer.Instance);

    public FWFilter()
    {
        m_BlackTree = CreateIFWTree(3000);
    }

    /// <summary>Kind of every trie created from now on: array tries when true, hash-table tries when false.</summary>
    public bool UseLowMemory { get; set; }

    public bool UseConvertChinese { get; set; }

    public bool UseConvertNumber { get; set; }

    /// <summary>True when both normalisation switches are on: only then is text folded before matching.</summary>
    public bool UseConvert => UseConvertNumber && UseConvertChinese;

    public bool UseSkipWords { get; set; }

    public int MaxSkipLength { get; set; }

    public string? SkipList { get; private set; }

    public bool UseWhiteWords { get; set; }

    /// <summary>A new trie of the kind <see cref="UseLowMemory"/> selects.</summary>
    public IFWTree CreateIFWTree(int capacity)
    {
        IFWTree tree = UseLowMemory ? new ArrayFWTree() : new HashtableFWTree();
        tree.Init(capacity);
        return tree;
    }

    // ---- lists ----

    public void SetBlackWords(IReadOnlyCollection<string?>? words)
    {
        if (words == null)
        {
            m_BlackTree = CreateIFWTree(0);
            return;
        }
        var tree = CreateIFWTree(3000);
        foreach (var w in words) AddKeyWordTo(tree, w, false);
        m_BlackTree = tree;
    }

    public void AddBlackWord(string? word) => AddKeyWordTo(m_BlackTree ??= CreateIFWTree(0), word, false);

    public void AddBlackWords(IEnumerable<string?>? words)
    {
        var tree = m_BlackTree ??= CreateIFWTree(0);
        if (words == null) return;
        foreach (var w in words) AddKeyWordTo(tree, w, false);
    }

    public void ClearBlackWords() => m_BlackTree?.Clear();

    /// <summary>
    /// A black trie holding <paramref name="words"/> in order, of the same kind as the current one, not yet in
    /// use. Safe on a worker thread; publish it with <see cref="PublishBlackTree"/>.
    /// </summary>
    public IFWTree BuildBlackTree(IEnumerable<string?> words)
    {
        IFWTree tree = m_BlackTree is ArrayFWTree ? new ArrayFWTree() : new HashtableFWTree();
        tree.Init(3000);
        foreach (var w in words) AddKeyWordTo(tree, w, false);
        return tree;
    }

    /// <summary>Puts a trie from <see cref="BuildBlackTree"/> in place of the black words, in one step.</summary>
    public void PublishBlackTree(IFWTree tree) => m_BlackTree = tree;

    public void SetWhiteWords(IReadOnlyCollection<string?>? words)
    {
        if (words == null)
        {
            m_WhiteTree = CreateIFWTree(0);
            return;
        }
        var tree = CreateIFWTree(words.Count);
        foreach (var w in words) AddKeyWordTo(tree, w, true);
        m_WhiteTree = tree;
    }

    public void AddWhiteWord(string? word) => AddKeyWordTo(m_WhiteTree ??= CreateIFWTree(0), word, true);

    public void AddWhilteWords(IEnumerable<string?>? words)
    {
        var tree = m_WhiteTree ??= CreateIFWTree(0);
        if (words == null) return;
        foreach (var w in words) AddKeyWordTo(tree, w, true);
    }

    public void ClearWhiteWords()
    {
        m_WhiteTree?.Clear();
        m_TempWhiteTree?.Clear();
        m_TempWhiteTree = null;
    }

    /// <summary>White words for the current call only; null drops them.</summary>
    public void SetTempWhiteWords(IReadOnlyCollection<string?>? words)
    {
        if (words == null)
        {
            m_TempWhiteTree = null;
            return;
        }
        var tree = CreateIFWTree(words.Count);
        foreach (var w in words) AddKeyWordTo(tree, w, false);
        m_TempWhiteTree = tree;
    }

    // ---- patterns ----

    public void SetRegices(IEnumerable<string?>? patterns)
    {
        var list = new List<Regex>();
        AppendPatterns(list, patterns);
        m_Regices = list;
    }

    public void AddRegex(string? pattern)
    {
        var list = m_Regices ??= new List<Regex>();
        AppendPatterns(list, [pattern]);
    }

    public void AddRegices(IEnumerable<string?>? patterns)
    {
        var list = m_Regices ??= new List<Regex>();
        AppendPatterns(list, patterns);
    }

    public void ClearRegices() => m_Regices?.Clear();

    /// <summary>A pattern list compiled from <paramref name="patterns"/>, not yet in use. Safe on a worker thread.</summary>
    public List<Regex> BuildRegices(IEnumerable<string?> patterns)
    {
        var list = new List<Regex>();
        AppendPatterns(list, patterns);
        return list;
    }

    /// <summary>Puts a list from <see cref="BuildRegices"/> in place of the patterns, in one step.</summary>
    public void PublishRegices(List<Regex> patterns) => m_Regices = patterns;

    public bool IsRegicesMatched(string? input)
    {
        var list = m_Regices;
        if (list == null || input == null) return false;
        foreach (var r in list)
            if (TryMatch(r, input) is { Success: true }) return true;
        return false;
    }

    private static void AppendPatterns(List<Regex> list, IEnumerable<string?>? patterns)
    {
        if (patterns == null) return;
        foreach (var p in patterns)
        {
            if (p == null) continue;
            try
            {
                list.Add(new Regex(p, RegexOptions.None, RegexMatchTimeout));
            }
            catch (ArgumentException e)
            {
                EngineLog.Warning("[FWFilter] pattern skipped, it does not compile: " + e.Message);
            }
        }
    }

    private Match? TryMatch(Regex regex, string text)
    {
        try
        {
            return regex.Match(text);
        }
        catch (RegexMatchTimeoutException)
        {
            lock (m_TimedOutReported)
            {
                if (m_TimedOutReported.Add(regex))
                    EngineLog.Warning("[FWFilter] pattern ran out of time and counts as no match: " + regex);
            }
            return null;
        }
    }

    // ---- skip characters ----

    public void InitSkipWords(bool useSkipWords, int maxSkipLength, string? skipList)
    {
        UseSkipWords = useSkipWords;
        MaxSkipLength = maxSkipLength;
        SkipList = skipList;
        if (!useSkipWords) return;
        Array.Clear(m_SkipBitArray);
        if (skipList == null) return;
        foreach (var c in skipList) m_SkipBitArray[c] = true;
    }

    // ---- normal form ----

    public string? CharacterToNormalString(char c) => CharacterToNormalString(c, UseConvertNumber, UseConvertChinese);

    public static string? CharacterToNormalString(char c, bool useConvertNumber, bool useConvertChinese)
    {
        if (useConvertNumber && s_NumberForms[c] is { } n) return n;
        if (useConvertChinese && s_ChineseForms[c] is { } t) return t;
        return null;
    }

    public string? ToNormalString(string? input) => ToNormalString(input, UseConvertNumber, UseConvertChinese);

    public static string? ToNormalString(string? input, bool useConvertNumber, bool useConvertChinese)
    {
        if (string.IsNullOrEmpty(input)) return input;
        var sb = s_StringBuilder ??= new StringBuilder();
        sb.Clear();
        foreach (var c in input)
        {
            var form = CharacterToNormalString(c, useConvertNumber, useConvertChinese);
            if (form != null) sb.Append(form);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static string?[] BuildNumberForms()
    {
        var a = new string?[65536];
        foreach (var (k, v) in NumDict.Dict) a[k] = v;
        foreach (var (k, v) in NumDict.DoubleDict) a[k] ??= v;
        return a;
    }

    /// <summary>The normal form with both switches on: the number tables first, then the Chinese table.</summary>
    private static string?[] BuildBothForms()
    {
        var a = new string?[65536];
        for (var c = 0; c < a.Length; c++) a[c] = s_NumberForms[c] ?? s_ChineseForms[c];
        return a;
    }

    /// <summary>
    /// For each character, its normal form when that is one character, the character itself when it has none,
    /// and 0 when the form is longer (or empty): one table read folds almost every character.
    /// </summary>
    private static char[] BuildCharMap(string?[] forms)
    {
        var a = new char[65536];
        for (var c = 0; c < a.Length; c++)
            a[c] = forms[c] switch
            {
                null => (char)c,
                { Length: 1 } f => f[0],
                _ => '\0',
            };
        return a;
    }

    private static string?[] BuildChineseForms()
    {
        var a = new string?[65536];
        foreach (var (k, v) in T2SDict.Dict) a[k] = v;
        return a;
    }

    // ---- adding words ----

    /// <summary>
    /// Adds one word. A one-character word is stored as it is. Longer words are stored in their normal form
    /// under the current switches, without skip characters (with <paramref name="ignoreSkip"/> a character
    /// without a normal form is kept even when it is a skip character). An empty word marks the root, which
    /// no walk reports.
    /// </summary>
    private void AddKeyWordTo(IFWTree tree, string? keyword, bool ignoreSkip)
    {
        if (keyword == null) return;
        var node = tree.GetRoot();
        if (keyword.Length == 1)
        {
            node = StepInto(tree, node, keyword[0]);
        }
        else
        {
            foreach (var c in keyword)
            {
                // The same order as the normal form of a text (number tables first), so that a stored word
                // meets folded input; the two characters both kinds of table hold would never match otherwise.
                var rep = CharacterToNormalString(c);
                if (rep != null)
                {
                    foreach (var r in rep)
                        if (!m_SkipBitArray[r]) node = StepInto(tree, node, r);
                }
                else if (!(m_SkipBitArray[c] && !ignoreSkip))
                {
                    node = StepInto(tree, node, c);
                }
            }
        }
        tree.SetAsTreeLeaf(node);
    }

    private static object StepInto(IFWTree tree, object node, char c)
    {
        var child = tree.GetNode(node, c);
        if (child != null) return child;
        child = tree.CreateNode(0);
        tree.AddNode(node, c, child);
        return child;
    }

    // ---- scratch ----

    /// <summary>Buffers one thread's checks reuse, grown to the longest text seen.</summary>
    private sealed class Scratch
    {
        public char[] Folded = [];
        public int[] SourceOf = [];
        public bool[] SkipMask = [];
        public byte[] Flags = [];
        public int[] Indexes = [];
        public FWCharacter[] Records = [];
        public char[] Output = [];
        public readonly List<FWRange> Ranges = new();
        public readonly List<FWRange> Kept = new();
        public readonly List<FWRange> Merged = new();

        public static T[] Ensure<T>(ref T[] a, int n)
        {
            if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)];
            return a;
        }
    }

    [ThreadStatic] private static Scratch? s_Scratch;

    private static Scratch GetScratch() => s_Scratch ??= new Scratch();

    // ---- walks ----

    private bool IsSkip(ReadOnlySpan<char> text, int i, bool[]? skipMask) => skipMask != null ? skipMask[i] : m_SkipBitArray[text[i]];

    /// <summary>
    /// False when a black walk from <paramref name="i"/> can only answer 0: the character begins no word and
    /// cannot be jumped as a skip character.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool CanStart<TW, TN>(in TW w, ReadOnlySpan<char> text, int i, bool[]? skipMask)
        where TW : struct, ITrieWalk<TN> where TN : class
        => w.RootHas(text[i]) || (UseSkipWords && IsSkip(text, i, skipMask));

    private int GetSkipWordsLength<TW, TN>(in TW w, TN node, ReadOnlySpan<char> text, int index, bool[]? skipMask)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        if (!UseSkipWords) return 0;
        var max = MaxSkipLength;
        for (var i = 0; i <= max; i++)
        {
            var p = index + i;
            if (p >= text.Length) return i - 1;
            if (w.Child(node, text[p]) != null || !IsSkip(text, p, skipMask)) return i;
        }
        return 0;
    }

    /// <summary>
    /// Length of the black hit starting at <paramref name="begin"/>, or 0. The length runs to where the walk
    /// stopped, which may lie past the last word end passed.
    /// </summary>
    private int SearchNextBlackKeyword<TW, TN>(in TW w, ReadOnlySpan<char> text, int begin, int end, bool[]? skipMask)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        if (end == -1) end = text.Length;
        if (begin >= end) return 0;
        var node = w.Root;
        var count = 0;
        var ended = false;
        while (begin < end)
        {
            var c = text[begin];
            var child = w.Child(node, c);
            if (child != null)
            {
                count++;
            }
            else
            {
                var s = GetSkipWordsLength(in w, node, text, begin, skipMask);
                if (s == 0) break;
                begin += s;
                if (begin >= text.Length) break;
                c = text[begin];
                child = w.Child(node, c);
                if (child == null) break;
                count += s + 1;
            }
            node = child;
            if (w.IsEnd(node)) ended = true;
            begin++;
        }
        return ended ? count : 0;
    }

    private static int SearchNextWhiteKeyword(IFWTree tree, ReadOnlySpan<char> text, int begin, int end)
    {
        if (end == -1) end = text.Length;
        if (begin >= end) return 0;
        var node = tree.GetRoot();
        var i = 0;
        var ended = false;
        while (tree.GetNode(node, text[begin + i]) is { } child)
        {
            node = child;
            i++;
            if (tree.IsTreeLeaf(node)) ended = true;
            if (i == end - begin) break;
        }
        return ended ? i : 0;
    }

    private int SearchNextWhiteKeyword(ReadOnlySpan<char> text, int begin)
    {
        var n = m_WhiteTree is { } white ? SearchNextWhiteKeyword(white, text, begin, -1) : 0;
        if (n <= 0 && m_TempWhiteTree is { } temp) n = SearchNextWhiteKeyword(temp, text, begin, -1);
        return n;
    }

    private static bool SearchNextBlackCharacter<TW, TN>(in TW w, char c)
        where TW : struct, ITrieWalk<TN> where TN : class
        => w.Child(w.Root, c) is { } n && w.IsEnd(n);

    private bool SearchNextWhiteCharacter(char c)
    {
        if (m_WhiteTree is not { } white) return false;
        if (white.GetRootNode(c) is { } n && white.IsTreeLeaf(n)) return true;
        return m_TempWhiteTree is { } temp && temp.GetRootNode(c) is { } t && temp.IsTreeLeaf(t);
    }

    private bool WhiteWordsApply => UseWhiteWords && m_WhiteTree != null;

    private void FirstPass<TW, TN>(in TW w, ReadOnlySpan<char> text, bool[]? skipMask, List<FWRange> ranges)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        ranges.Clear();
        var begin = 0;
        while (begin < text.Length)
        {
            if (!CanStart<TW, TN>(in w, text, begin, skipMask))
            {
                begin++;
                continue;
            }
            var n = SearchNextBlackKeyword<TW, TN>(in w, text, begin, -1, skipMask);
            if (n >= 1)
            {
                ranges.Add(new FWRange(begin, n));
                begin += n;
            }
            else
            {
                begin++;
            }
        }
    }

    /// <summary>
    /// Drops the hits that touch a white word and looks again, from every character of every hit that no
    /// white word covers, for hits that stand on their own. The recheck walks to the end of the text.
    /// Leaves the result in <paramref name="ranges"/>, ordered by start; the marks are valid for the text's
    /// length when the method returns true.
    /// </summary>
    private bool RebuildFWRangeForWhiteWords<TW, TN>(in TW w, ReadOnlySpan<char> text, List<FWRange> ranges, bool[]? skipMask, Scratch scratch)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        if (ranges.Count == 0) return false;
        var len = text.Length;
        var flags = Scratch.Ensure(ref scratch.Flags, len).AsSpan(0, len);
        flags.Clear();
        var begin = 0;
        while (begin < len)
        {
            var n = SearchNextWhiteKeyword(text, begin);
            if (n >= 1)
            {
                flags.Slice(begin, n).Fill(FLAG_WHITE_LIST);
                begin += n;
            }
            else
            {
                begin++;
            }
        }

        var kept = scratch.Kept;
        kept.Clear();
        foreach (var r in ranges)
        {
            if (r.length < 1) continue;
            var touched = false;
            for (var p = r.start; p < r.start + r.length; p++)
            {
                if (flags[p] != FLAG_NORMAL) touched = true;
                else flags[p] = FLAG_RECHECK;
            }
            if (!touched) kept.Add(r);
        }

        // Hits found again come in order of start, as do the kept ones; merge the two so that, on equal
        // starts, a kept hit stays ahead of a found one.
        var found = scratch.Merged;
        found.Clear();
        for (var i = 0; i < len; i++)
        {
            if (flags[i] != FLAG_RECHECK) continue;
            var n = SearchNextBlackKeyword<TW, TN>(in w, text, i, len, skipMask);
            if (n < 1) continue;
            flags.Slice(i, n).Fill(FLAG_FWCHAR);
            found.Add(new FWRange(i, n));
        }

        ranges.Clear();
        int a = 0, b = 0;
        while (a < kept.Count || b < found.Count)
        {
            if (b >= found.Count || (a < kept.Count && kept[a].start <= found[b].start)) ranges.Add(kept[a++]);
            else ranges.Add(found[b++]);
        }
        return true;
    }

    /// <summary>
    /// The replacement index of every character (the first text-length entries of the scratch buffer), or
    /// false when nothing was found and no white word marked.
    /// </summary>
    private bool GetReplacedIndexes<TW, TN>(in TW w, ReadOnlySpan<char> text, string? textString, bool useRegices, bool[]? skipMask, Scratch scratch, out Span<int> indexes)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        var ranges = scratch.Ranges;
        FirstPass<TW, TN>(in w, text, skipMask, ranges);
        var marked = WhiteWordsApply && RebuildFWRangeForWhiteWords<TW, TN>(in w, text, ranges, skipMask, scratch);
        if (useRegices && m_Regices is { Count: > 0 } patterns)
        {
            textString ??= new string(text);
            foreach (var r in patterns)
                if (TryMatch(r, textString) is { Success: true } m) ranges.Add(new FWRange(m.Index, m.Length));
        }
        if (ranges.Count == 0 && !marked)
        {
            indexes = default;
            return false;
        }
        indexes = Scratch.Ensure(ref scratch.Indexes, text.Length).AsSpan(0, text.Length);
        indexes.Clear();
        for (var k = 0; k < ranges.Count; k++)
        {
            var r = ranges[k];
            indexes.Slice(r.start, r.length).Fill(k + 1);
        }
        if (marked)
        {
            var marks = scratch.Flags;
            for (var p = 0; p < text.Length; p++)
                if (marks[p] == FLAG_WHITE_LIST) indexes[p] = REPLACE_WHITE_LIST;
        }
        return true;
    }

    // ---- checks ----

    /// <summary>The first forbidden text found in <paramref name="input"/>, or null.</summary>
    public string? IsForbidden(string? input, bool useRegices)
    {
        if (string.IsNullOrEmpty(input)) return null;
        var tree = m_BlackTree ?? CreateIFWTree(0);
        return tree switch
        {
            HashtableFWTree h => IsForbidden<HashtableTrieWalk, HashtableFWTree.Node>(new HashtableTrieWalk(h), input, useRegices),
            ArrayFWTree a => IsForbidden<ArrayTrieWalk, ArrayFWTreeNode>(new ArrayTrieWalk(a), input, useRegices),
            _ => IsForbidden<InterfaceTrieWalk, object>(new InterfaceTrieWalk(tree), input, useRegices),
        };
    }

    private string? IsForbidden<TW, TN>(in TW w, string input, bool useRegices)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        var scratch = GetScratch();
        if (!UseConvert) return IsForbiddenNotConvert<TW, TN>(in w, input, input, useRegices, null, scratch);
        if (w.HasRootEnds)
        {
            foreach (var c in input)
            {
                if (SearchNextBlackCharacter<TW, TN>(in w, c) && !(UseWhiteWords && SearchNextWhiteCharacter(c)))
                    return c.ToString();
            }
        }
        var folded = Fold(input, scratch, out var skipMask, out var changed);
        return IsForbiddenNotConvert<TW, TN>(in w, folded, changed ? null : input, useRegices, skipMask, scratch);
    }

    private string? IsForbiddenNotConvert<TW, TN>(in TW w, ReadOnlySpan<char> text, string? textString, bool useRegices, bool[]? skipMask, Scratch scratch)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        if (WhiteWordsApply)
        {
            var ranges = scratch.Ranges;
            FirstPass<TW, TN>(in w, text, skipMask, ranges);
            RebuildFWRangeForWhiteWords<TW, TN>(in w, text, ranges, skipMask, scratch);
            if (ranges.Count > 0) return new string(text.Slice(ranges[0].start, ranges[0].length));
        }
        else
        {
            for (var i = 0; i < text.Length; i++)
            {
                if (!CanStart<TW, TN>(in w, text, i, skipMask)) continue;
                var n = SearchNextBlackKeyword<TW, TN>(in w, text, i, -1, skipMask);
                if (n > 0) return new string(text.Slice(i, n));
            }
        }
        if (useRegices && m_Regices is { Count: > 0 } patterns)
        {
            textString ??= new string(text);
            foreach (var r in patterns)
                if (TryMatch(r, textString) is { Success: true } m) return m.Value;
        }
        return null;
    }

    /// <summary>
    /// The normal form of <paramref name="input"/> (both switches on): the input itself when no character has
    /// one, else written into the scratch buffer. <paramref name="skipMask"/> gets the skip verdict of each
    /// folded position, a skip character when its folded character or its source character is one, so that
    /// skip characters with a normal form (full-width punctuation) still skip; it is null where the skip table
    /// on the folded text says the same (skipping off, or nothing folded).
    /// </summary>
    private ReadOnlySpan<char> Fold(string input, Scratch scratch, out bool[]? skipMask, out bool changed)
    {
        skipMask = null;
        var first = s_BothFolds.IndexOfAny(input);
        changed = first >= 0;
        if (!changed) return input;
        // A normal form is at most two characters long.
        var cap = input.Length * 2;
        var folded = Scratch.Ensure(ref scratch.Folded, cap);
        input.AsSpan(0, first).CopyTo(folded);
        var map = s_BothCharMap;
        var j = first;
        for (var o = first; o < input.Length; o++)
        {
            var c = input[o];
            var m = map[c];
            if (m != '\0')
            {
                folded[j++] = m;
            }
            else
            {
                // A form of two characters (or the character 0 itself, which maps to nothing else).
                foreach (var f in s_BothForms[c] ?? "\0") folded[j++] = f;
            }
        }
        var text = folded.AsSpan(0, j);
        if (UseSkipWords)
        {
            var mask = skipMask = Scratch.Ensure(ref scratch.SkipMask, cap);
            var sourceOf = SourcesOf(input, j, true, scratch);
            var skip = m_SkipBitArray;
            for (var k = 0; k < j; k++) mask[k] = skip[text[k]] || skip[input[sourceOf[k]]];
        }
        return text;
    }

    /// <summary>For each position of the folded text (<paramref name="foldedLength"/> long), the input index it comes from.</summary>
    private static ReadOnlySpan<int> SourcesOf(string input, int foldedLength, bool changed, Scratch scratch)
    {
        var sourceOf = Scratch.Ensure(ref scratch.SourceOf, Math.Max(foldedLength, input.Length));
        if (!changed)
        {
            for (var o = 0; o < foldedLength; o++) sourceOf[o] = o;
        }
        else
        {
            var forms = s_BothForms;
            var j = 0;
            for (var o = 0; o < input.Length; o++)
            {
                var n = forms[input[o]]?.Length ?? 1;
                for (var k = 0; k < n; k++) sourceOf[j++] = o;
            }
        }
        return sourceOf.AsSpan(0, foldedLength);
    }

    /// <summary>
    /// The input with forbidden text masked: each masked character becomes <paramref name="replaceChar"/>,
    /// or, with a <paramref name="replaceString"/>, each hit becomes that string once.
    /// </summary>
    public string? ReplaceForbidden(string? input, char replaceChar, string? replaceString, bool useRegices)
    {
        if (string.IsNullOrEmpty(input)) return input;
        var tree = m_BlackTree ?? CreateIFWTree(0);
        return tree switch
        {
            HashtableFWTree h => ReplaceForbidden<HashtableTrieWalk, HashtableFWTree.Node>(new HashtableTrieWalk(h), input, replaceChar, replaceString, useRegices),
            ArrayFWTree a => ReplaceForbidden<ArrayTrieWalk, ArrayFWTreeNode>(new ArrayTrieWalk(a), input, replaceChar, replaceString, useRegices),
            _ => ReplaceForbidden<InterfaceTrieWalk, object>(new InterfaceTrieWalk(tree), input, replaceChar, replaceString, useRegices),
        };
    }

    private string ReplaceForbidden<TW, TN>(in TW w, string input, char replaceChar, string? replaceString, bool useRegices)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        var scratch = GetScratch();
        if (UseConvert) return ReplaceForbiddenConvert<TW, TN>(in w, input, replaceChar, replaceString, useRegices, scratch);
        return GetReplacedIndexes<TW, TN>(in w, input, input, useRegices, null, scratch, out var indexes)
            ? GetReplacedStringNotConvert(input, indexes, replaceChar, replaceString, scratch)
            : input;
    }

    private static string GetReplacedStringNotConvert(string text, ReadOnlySpan<int> indexes, char replaceChar, string? replaceString, Scratch scratch)
    {
        if (replaceString == null)
        {
            var output = Scratch.Ensure(ref scratch.Output, text.Length).AsSpan(0, text.Length);
            for (var p = 0; p < text.Length; p++) output[p] = indexes[p] > REPLACE_NONE ? replaceChar : text[p];
            return new string(output);
        }
        var sb = s_StringBuilder ??= new StringBuilder();
        sb.Clear();
        var i = 0;
        while (i < text.Length)
        {
            var k = indexes[i];
            if (k <= REPLACE_NONE)
            {
                sb.Append(text[i++]);
                continue;
            }
            sb.Append(replaceString);
            i++;
            while (i < text.Length && indexes[i] == k) i++;
        }
        return sb.ToString();
    }

    private Span<FWCharacter> GetFWCharacters<TW, TN>(in TW w, string input, Scratch scratch)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        var records = Scratch.Ensure(ref scratch.Records, input.Length).AsSpan(0, input.Length);
        var check = w.HasRootEnds;
        for (var i = 0; i < input.Length; i++)
        {
            var c = input[i];
            var black = check && SearchNextBlackCharacter<TW, TN>(in w, c);
            records[i] = new FWCharacter
            {
                pos = i,
                character = c,
                replace = CharacterToNormalString(c),
                isBlack = black,
                isWhite = black && UseWhiteWords && SearchNextWhiteCharacter(c),
            };
        }
        return records;
    }

    private string ReplaceForbiddenConvert<TW, TN>(in TW w, string input, char replaceChar, string? replaceString, bool useRegices, Scratch scratch)
        where TW : struct, ITrieWalk<TN> where TN : class
    {
        var folded = Fold(input, scratch, out var skipMask, out var changed);
        var found = GetReplacedIndexes<TW, TN>(in w, folded, changed ? null : input, useRegices, skipMask, scratch, out var indexes);
        // Without one-character words no record is black or white before the hits mark them.
        if (!found && !w.HasRootEnds) return input;
        var sourceOf = SourcesOf(input, folded.Length, changed, scratch);
        var records = GetFWCharacters<TW, TN>(in w, input, scratch);
        if (!found)
        {
            var any = false;
            foreach (ref readonly var r in records)
            {
                if (r.isBlack && !r.isWhite)
                {
                    any = true;
                    break;
                }
            }
            if (!any) return input;
            indexes = Scratch.Ensure(ref scratch.Indexes, folded.Length).AsSpan(0, folded.Length);
            indexes.Clear();
        }
        var top = 0;
        foreach (var v in indexes) top = Math.Max(top, v);
        for (var j = 0; j < indexes.Length; j++)
        {
            var o = sourceOf[j];
            if (records[o].isWhite) indexes[j] = REPLACE_NONE;
            else if (records[o].isBlack && indexes[j] == REPLACE_NONE) indexes[j] = top + 1 + o;
        }
        foreach (ref var r in records) r.isBlack = r.isWhite = false;
        for (var j = 0; j < indexes.Length; j++)
            if (indexes[j] > REPLACE_NONE) records[sourceOf[j]].isBlack = true;
        return GetReplacedStringConvert(records, indexes, sourceOf, replaceChar, replaceString, scratch);
    }

    private static string GetReplacedStringConvert(ReadOnlySpan<FWCharacter> records, ReadOnlySpan<int> indexes, ReadOnlySpan<int> sourceOf, char replaceChar, string? replaceString, Scratch scratch)
    {
        if (replaceString == null)
        {
            var output = Scratch.Ensure(ref scratch.Output, records.Length).AsSpan(0, records.Length);
            for (var p = 0; p < records.Length; p++) output[p] = records[p].isBlack ? replaceChar : records[p].character;
            return new string(output);
        }
        var sb = s_StringBuilder ??= new StringBuilder();
        sb.Clear();
        var j = 0;
        while (j < indexes.Length)
        {
            var k = indexes[j];
            if (k > REPLACE_NONE)
            {
                sb.Append(replaceString);
                j++;
                while (j < indexes.Length && indexes[j] == k) j++;
                continue;
            }
            var o = sourceOf[j];
            if (!records[o].isBlack && (j == 0 || sourceOf[j - 1] != o)) sb.Append(records[o].character);
            j++;
        }
        return sb.ToString();
    }

    /// <summary>Does nothing: the matcher lives as long as the process.</summary>
    public void Dispose() { }
}
