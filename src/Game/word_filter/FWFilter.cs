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

    /// <summary>Longest time one pattern may spend on one text; a pattern that runs out counts as no match.</summary>
    public static readonly TimeSpan RegexMatchTimeout = TimeSpan.FromMilliseconds(50);

    [ThreadStatic] private static StringBuilder? s_StringBuilder;

    private static readonly string?[] s_NumberForms = BuildNumberForms();
    private static readonly string?[] s_ChineseForms = BuildChineseForms();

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

    // ---- walks ----

    private bool IsSkip(string text, int i, bool[]? skipMask) => skipMask != null ? skipMask[i] : m_SkipBitArray[text[i]];

    private int GetSkipWordsLength(IFWTree tree, object node, string text, int index, bool[]? skipMask)
    {
        if (!UseSkipWords) return 0;
        var max = MaxSkipLength;
        for (var i = 0; i <= max; i++)
        {
            var p = index + i;
            if (p >= text.Length) return i - 1;
            if (tree.NodeContainsKey(node, text[p]) || !IsSkip(text, p, skipMask)) return i;
        }
        return 0;
    }

    /// <summary>
    /// Length of the black hit starting at <paramref name="begin"/>, or 0. The length runs to where the walk
    /// stopped, which may lie past the last word end passed.
    /// </summary>
    private int SearchNextBlackKeyword(IFWTree tree, string text, int begin, int end, bool[]? skipMask)
    {
        if (end == -1) end = text.Length;
        if (begin >= end) return 0;
        var node = tree.GetRoot();
        var count = 0;
        var ended = false;
        while (begin < end)
        {
            var c = text[begin];
            var child = tree.GetNode(node, c);
            if (child != null)
            {
                count++;
            }
            else
            {
                var s = GetSkipWordsLength(tree, node, text, begin, skipMask);
                if (s == 0) break;
                begin += s;
                if (begin >= text.Length) break;
                c = text[begin];
                child = tree.GetNode(node, c);
                if (child == null) break;
                count += s + 1;
            }
            node = child;
            if (tree.IsTreeLeaf(node)) ended = true;
            begin++;
        }
        return ended ? count : 0;
    }

    private static int SearchNextWhiteKeyword(IFWTree tree, string text, int begin, int end)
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

    private int SearchNextWhiteKeyword(string text, int begin)
    {
        var n = m_WhiteTree is { } white ? SearchNextWhiteKeyword(white, text, begin, -1) : 0;
        if (n <= 0 && m_TempWhiteTree is { } temp) n = SearchNextWhiteKeyword(temp, text, begin, -1);
        return n;
    }

    private static bool SearchNextBlackCharacter(IFWTree tree, char c) => tree.GetRootNode(c) is { } n && tree.IsTreeLeaf(n);

    private bool SearchNextWhiteCharacter(char c)
    {
        if (m_WhiteTree is not { } white) return false;
        if (white.GetRootNode(c) is { } n && white.IsTreeLeaf(n)) return true;
        return m_TempWhiteTree is { } temp && temp.GetRootNode(c) is { } t && temp.IsTreeLeaf(t);
    }

    private bool WhiteWordsApply => UseWhiteWords && m_WhiteTree != null;

    private List<FWRange> FirstPass(IFWTree tree, string text, bool[]? skipMask)
    {
        var ranges = new List<FWRange>();
        var begin = 0;
        while (begin < text.Length)
        {
            var n = SearchNextBlackKeyword(tree, text, begin, -1, skipMask);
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
        return ranges;
    }

    /// <summary>
    /// Drops the hits that touch a white word and looks again, from every character of every hit that no
    /// white word covers, for hits that stand on their own. The recheck walks to the end of the text.
    /// </summary>
    private List<FWRange> RebuildFWRangeForWhiteWords(IFWTree tree, string text, List<FWRange> ranges, bool[]? skipMask, out byte[]? marks)
    {
        marks = null;
        if (ranges.Count == 0) return ranges;
        var len = text.Length;
        var flags = new byte[len];
        var begin = 0;
        while (begin < len)
        {
            var n = SearchNextWhiteKeyword(text, begin);
            if (n >= 1)
            {
                flags.AsSpan(begin, n).Fill(FLAG_WHITE_LIST);
                begin += n;
            }
            else
            {
                begin++;
            }
        }

        var result = new List<FWRange>();
        foreach (var r in ranges)
        {
            if (r.length < 1) continue;
            var touched = false;
            for (var p = r.start; p < r.start + r.length; p++)
            {
                if (flags[p] != FLAG_NORMAL) touched = true;
                else flags[p] = FLAG_RECHECK;
            }
            if (!touched) result.Add(r);
        }

        for (var i = 0; i < len; i++)
        {
            if (flags[i] != FLAG_RECHECK) continue;
            var n = SearchNextBlackKeyword(tree, text, i, len, skipMask);
            if (n < 1) continue;
            flags.AsSpan(i, n).Fill(FLAG_FWCHAR);
            result.Add(new FWRange(i, n));
        }

        marks = flags;
        // Stable: ranges with equal starts keep the order they were added in.
        return result.Count > 1 ? result.OrderBy(r => r.start).ToList() : result;
    }

    /// <summary>The replacement index of every character, or null when nothing was found and no white word marked.</summary>
    private int[]? GetReplacedIndexes(IFWTree tree, string text, bool useRegices, bool[]? skipMask)
    {
        var ranges = FirstPass(tree, text, skipMask);
        byte[]? marks = null;
        if (WhiteWordsApply) ranges = RebuildFWRangeForWhiteWords(tree, text, ranges, skipMask, out marks);
        if (useRegices && m_Regices is { } patterns)
        {
            foreach (var r in patterns)
                if (TryMatch(r, text) is { Success: true } m) ranges.Add(new FWRange(m.Index, m.Length));
        }
        if (ranges.Count == 0 && marks == null) return null;
        var indexes = new int[text.Length];
        for (var k = 0; k < ranges.Count; k++)
        {
            var r = ranges[k];
            indexes.AsSpan(r.start, r.length).Fill(k + 1);
        }
        if (marks != null)
        {
            for (var p = 0; p < marks.Length; p++)
                if (marks[p] == FLAG_WHITE_LIST) indexes[p] = REPLACE_WHITE_LIST;
        }
        return indexes;
    }

    // ---- checks ----

    /// <summary>The first forbidden text found in <paramref name="input"/>, or null.</summary>
    public string? IsForbidden(string? input, bool useRegices)
    {
        if (string.IsNullOrEmpty(input)) return null;
        var tree = m_BlackTree ?? CreateIFWTree(0);
        return UseConvert ? IsForbiddenConvert(tree, input, useRegices) : IsForbiddenNotConvert(tree, input, useRegices, null);
    }

    private string? IsForbiddenNotConvert(IFWTree tree, string text, bool useRegices, bool[]? skipMask)
    {
        if (WhiteWordsApply)
        {
            var ranges = RebuildFWRangeForWhiteWords(tree, text, FirstPass(tree, text, skipMask), skipMask, out _);
            if (ranges.Count > 0) return text.Substring(ranges[0].start, ranges[0].length);
        }
        else
        {
            for (var i = 0; i < text.Length; i++)
            {
                var n = SearchNextBlackKeyword(tree, text, i, -1, skipMask);
                if (n > 0) return text.Substring(i, n);
            }
        }
        if (useRegices && m_Regices is { } patterns)
        {
            foreach (var r in patterns)
                if (TryMatch(r, text) is { Success: true } m) return m.Value;
        }
        return null;
    }

    private string? IsForbiddenConvert(IFWTree tree, string input, bool useRegices)
    {
        foreach (var c in input)
        {
            if (SearchNextBlackCharacter(tree, c) && !(UseWhiteWords && SearchNextWhiteCharacter(c)))
                return c.ToString();
        }
        var folded = Fold(input, out _, out var skipMask);
        return IsForbiddenNotConvert(tree, folded, useRegices, skipMask);
    }

    /// <summary>
    /// The normal form of <paramref name="input"/>, the input index each folded position comes from, and the
    /// skip verdict of each folded position: a skip character when its folded character or its source
    /// character is one, so that skip characters with a normal form (full-width punctuation) still skip.
    /// </summary>
    private string Fold(string input, out int[] sourceOf, out bool[] skipMask)
    {
        var folded = ToNormalString(input)!;
        sourceOf = new int[folded.Length];
        skipMask = new bool[folded.Length];
        var j = 0;
        for (var o = 0; o < input.Length; o++)
        {
            var c = input[o];
            var n = CharacterToNormalString(c)?.Length ?? 1;
            for (var k = 0; k < n; k++, j++)
            {
                sourceOf[j] = o;
                skipMask[j] = m_SkipBitArray[folded[j]] || m_SkipBitArray[c];
            }
        }
        return folded;
    }

    /// <summary>
    /// The input with forbidden text masked: each masked character becomes <paramref name="replaceChar"/>,
    /// or, with a <paramref name="replaceString"/>, each hit becomes that string once.
    /// </summary>
    public string? ReplaceForbidden(string? input, char replaceChar, string? replaceString, bool useRegices)
    {
        if (string.IsNullOrEmpty(input)) return input;
        var tree = m_BlackTree ?? CreateIFWTree(0);
        return UseConvert
            ? ReplaceForbiddenConvert(tree, input, replaceChar, replaceString, useRegices)
            : GetReplacedIndexes(tree, input, useRegices, null) is { } indexes
                ? GetReplacedStringNotConvert(input, indexes, replaceChar, replaceString)
                : input;
    }

    private static string GetReplacedStringNotConvert(string text, int[] indexes, char replaceChar, string? replaceString)
    {
        var sb = new StringBuilder(text.Length);
        if (replaceString == null)
        {
            for (var p = 0; p < text.Length; p++) sb.Append(indexes[p] > REPLACE_NONE ? replaceChar : text[p]);
            return sb.ToString();
        }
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

    private List<FWCharacter> GetFWCharacters(IFWTree tree, string input)
    {
        var list = new List<FWCharacter>(input.Length);
        for (var i = 0; i < input.Length; i++)
        {
            var c = input[i];
            var black = SearchNextBlackCharacter(tree, c);
            list.Add(new FWCharacter
            {
                pos = i,
                character = c,
                replace = CharacterToNormalString(c),
                isBlack = black,
                isWhite = black && UseWhiteWords && SearchNextWhiteCharacter(c),
            });
        }
        return list;
    }

    private string ReplaceForbiddenConvert(IFWTree tree, string input, char replaceChar, string? replaceString, bool useRegices)
    {
        var records = GetFWCharacters(tree, input);
        var folded = Fold(input, out var sourceOf, out var skipMask);
        var indexes = GetReplacedIndexes(tree, folded, useRegices, skipMask);
        if (indexes == null)
        {
            if (!records.Exists(r => r.isBlack && !r.isWhite)) return input;
            indexes = new int[folded.Length];
        }
        var top = 0;
        foreach (var v in indexes) top = Math.Max(top, v);
        for (var j = 0; j < indexes.Length; j++)
        {
            var o = sourceOf[j];
            if (records[o].isWhite) indexes[j] = REPLACE_NONE;
            else if (records[o].isBlack && indexes[j] == REPLACE_NONE) indexes[j] = top + 1 + o;
        }
        foreach (var r in records) r.isBlack = r.isWhite = false;
        for (var j = 0; j < indexes.Length; j++)
            if (indexes[j] > REPLACE_NONE) records[sourceOf[j]].isBlack = true;
        return GetReplacedStringConvert(records, indexes, sourceOf, replaceChar, replaceString);
    }

    private static string GetReplacedStringConvert(List<FWCharacter> records, int[] indexes, int[] sourceOf, char replaceChar, string? replaceString)
    {
        var sb = new StringBuilder(records.Count);
        if (replaceString == null)
        {
            foreach (var r in records) sb.Append(r.isBlack ? replaceChar : r.character);
            return sb.ToString();
        }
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
