/*
 * Pins down what FWFilter finds and masks, through a table of one-text cases and separate tests
 * for behaviour that takes several calls in a row. All hands out the table rows once per kind of
 * trie, Make turns a row into a configured filter, and Finds_and_masks asks that filter both
 * questions, IsForbidden first and ReplaceForbidden second. The remaining tests build their own
 * filters and change the lists between checks, so there the order of the calls is part of what is
 * tested.
 */
using GameEngine.WordFilter;

namespace Game.Tests.WordFilter;

public class FWFilterTests
{
    /// <summary>One matcher set-up and one text: what IsForbidden answers and what masking gives.</summary>
    public sealed record Case(
        string Name,
        string[] Black,
        string? Input,
        string? Found,
        string? Masked,
        char Mask = '*',
        string? ReplaceString = null,
        string[]? White = null,
        string[]? TempWhite = null,
        bool UseWhite = false,
        string? Skip = null,
        int MaxSkip = 2,
        bool Number = false,
        bool Chinese = false,
        string?[]? Patterns = null,
        bool UseRegices = false)
    {
        /// <summary>
        /// The test runner labels a row with this text, so a failure shows the case name instead of
        /// a dump of the record's members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Found and Masked are separate because they can differ. Found may hold folded text while
    /// Masked counts raw characters: U+2469 answers "10" yet becomes one '*'. A one-character word
    /// inside a white word is answered but not masked ("axb"). White words drop a hit they overlap:
    /// "xa" covers index 0 to 1 of "xab", so "ab" at 1 to 2 goes. A pattern hit is shielded that
    /// way only in the row where the trie also found something.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("skip one", ["ab"], "xa*b", "a*b", "x***", Skip: "*"),
        new("skip two", ["ab"], "a**b", "a**b", "****", Skip: "*"),
        new("skip three is too many", ["ab"], "a***b", null, "a***b", Skip: "*"),
        new("max skip zero jumps none", ["ab"], "a*b", null, "a*b", Skip: "*", MaxSkip: 0),
        new("skip character at the end", ["ab"], "a*", null, "a*", Skip: "*"),
        new("skip characters before a word begin the hit", ["ab"], "x**ab", "**ab", "x****", Skip: "*"),
        new("folding: a folded skip character before a word begins the hit", ["ab"], "x\uFF0Cab", ",ab", "x***",
            Skip: FWFilter.DEFAULT_SKIP_LIST, Number: true, Chinese: true),
        new("folding: a one-character word that folds away is still found in the raw text", ["A"], "xAy", "A", "x*y",
            Number: true, Chinese: true),
        new("folding: a one-character word beside a longer hit", ["x", "ab"], "zabx", "x", "z***", Number: true, Chinese: true),
        new("over-masking past the last word end", ["ab", "abcd"], "abcx", "abc", "***x"),
        new("adjacent hits with a replace string", ["ab", "cd"], "abcd", "ab", "[x][x]", ReplaceString: "[x]"),
        new("adjacent hits with a mask", ["ab", "cd"], "abcd", "ab", "####", Mask: '#'),
        new("replace string once per hit", ["ab"], "zabz", "ab", "z--z", ReplaceString: "--"),
        new("white word shields an overlapping hit", ["ab"], "xab", null, "xab", White: ["xa"], UseWhite: true),
        new("white word that leaves the hit standing", ["ab"], "abc", "ab", "**c", White: ["bc"], UseWhite: true),
        new("white words off", ["ab"], "xab", "ab", "x**", White: ["xa"]),
        new("temporary white words need a permanent trie", ["ab"], "xab", "ab", "x**", TempWhite: ["xa"], UseWhite: true),
        new("temporary white words shield", ["ab"], "xab", null, "xab", White: ["qq"], TempWhite: ["xa"], UseWhite: true),
        new("recheck reaches the last character", ["bc", "c"], "abc", "c", "ab*", White: ["ab"], UseWhite: true),
        new("pattern hit inside a white word when the trie found nothing", ["zz"], "hello", "ell", "h***o",
            White: ["hello"], UseWhite: true, Patterns: ["ell"], UseRegices: true),
        new("pattern hit shielded when the trie found something", ["zz"], "hello zz", "zz", "hello **",
            White: ["hello"], UseWhite: true, Patterns: ["ell"], UseRegices: true),
        new("patterns off", ["zz"], "hello", null, "hello", Patterns: ["ell"]),
        new("a pattern that does not compile does not stop the next", ["qq"], "a12b", "12", "a**b",
            Patterns: ["(", null, "[0-9]+"], UseRegices: true),
        new("folding: one-character black word inside a white word", ["x"], "axb", "x", "axb",
            White: ["axb"], UseWhite: true, Number: true, Chinese: true),
        new("folding: full-width hit answered in ASCII", ["ab"], "\uFF41\uFF42c", "ab", "**c", Number: true, Chinese: true),
        new("folding: circled ten", ["10"], "a\u2469", "10", "a*", Number: true, Chinese: true),
        new("folding: circled ten with a replace string", ["10"], "\u2469", "10", "[x]", ReplaceString: "[x]", Number: true, Chinese: true),
        new("folding: circled ten that is not forbidden is copied once", ["zz"], "a\u2469", null, "a\u2469",
            ReplaceString: "**", Number: true, Chinese: true),
        new("folding: one step only", ["ab"], "\uFF21\uFF22", null, "\uFF21\uFF22", Number: true, Chinese: true),
        new("folding: traditional text", ["\u56FD\u5BB6"], "\u570B\u5BB6!", "\u56FD\u5BB6", "**!", Number: true, Chinese: true),
        new("one switch: stored folded, matched raw", ["AB"], "AB", null, "AB", Number: true),
        new("one switch: raw small letters match", ["AB"], "ab", "ab", "**", Number: true),
        new("folding: skip characters with a normal form still skip (comma)", ["ab"], "a\uFF0Cb", "a,b", "***",
            Skip: FWFilter.DEFAULT_SKIP_LIST, Number: true, Chinese: true),
        new("folding: skip characters with a normal form still skip (dash)", ["ab"], "a\u2014b", "a1b", "***",
            Skip: FWFilter.DEFAULT_SKIP_LIST, Number: true, Chinese: true),
        new("plain path skips the same characters", ["ab"], "a\uFF0Cb", "a\uFF0Cb", "***", Skip: FWFilter.DEFAULT_SKIP_LIST),
        new("folding: word with U+9678 matches the traditional form", ["\u5927\u9678"], "\u5927\u9678", "\u59276", "**",
            Number: true, Chinese: true),
        new("folding: word with U+9678 matches the simplified form", ["\u5927\u9678"], "\u5927\u9646", "\u59276", "**",
            Number: true, Chinese: true),
        new("folding: word with U+9EDE", ["\u4E00\u9EDE"], "\u4E00\u70B9", "1.", "**", Number: true, Chinese: true),
        new("empty input", ["ab"], "", null, ""),
        new("missing input", ["ab"], null, null, null),
    ];

    /// <summary>
    /// Must stay public and static, because MemberData looks it up by name. Each case appears
    /// twice, first with the low-memory switch off and then on, so both kinds of trie have to give
    /// the same answers.
    /// </summary>
    public static TheoryData<Case, bool> All()
    {
        var data = new TheoryData<Case, bool>();
        foreach (var c in Cases)
        {
            data.Add(c, false);
            data.Add(c, true);
        }
        return data;
    }

    /// <summary>
    /// The switches and the skip list are set before any words, because they shape what the word
    /// lists store: skip marks are taken out of added words, number folding changes "AB" to "ab",
    /// and the low-memory switch picks the kind of trie. An optional list that is null is not set
    /// at all, which differs from setting an empty one.
    /// </summary>
    private static FWFilter Make(Case c, bool lowMemory)
    {
        var f = new FWFilter
        {
            UseLowMemory = lowMemory,
            UseConvertNumber = c.Number,
            UseConvertChinese = c.Chinese,
            UseWhiteWords = c.UseWhite,
        };
        if (c.Skip != null) f.InitSkipWords(true, c.MaxSkip, c.Skip);
        f.SetBlackWords(c.Black);
        if (c.White != null) f.SetWhiteWords(c.White);
        if (c.TempWhite != null) f.SetTempWhiteWords(c.TempWhite);
        if (c.Patterns != null) f.SetRegices(c.Patterns);
        return f;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Finds_and_masks(Case c, bool lowMemory)
    {
        Engine.Core.EngineLog.consoleEnabled = false;
        var f = Make(c, lowMemory);
        Assert.Equal(c.Found, f.IsForbidden(c.Input, c.UseRegices));
        Assert.Equal(c.Masked, f.ReplaceForbidden(c.Input, c.Mask, c.ReplaceString, c.UseRegices));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Words_added_after_a_check_or_after_clearing_are_found(bool lowMemory)
    {
        var f = new FWFilter { UseLowMemory = lowMemory };
        f.SetBlackWords(["ab"]);
        // Checking before the next word is added makes sure the filter is already in use when
        // AddBlackWord has to extend it.
        Assert.Null(f.IsForbidden("xcd", false));
        f.AddBlackWord("cd");
        Assert.Equal("cd", f.IsForbidden("xcd", false));
        Assert.Equal("x**", f.ReplaceForbidden("xcd", '*', null, false));
        f.ClearBlackWords();
        Assert.Null(f.IsForbidden("ab cd", false));
        f.AddBlackWords(["d"]);
        // Only "d" is masked, which shows that the cleared "ab" and "cd" did not come back with
        // the new word.
        Assert.Equal("ab c*", f.ReplaceForbidden("ab cd", '*', null, false));
    }

    /// <summary>
    /// Switching skipping off empties SkipList, but the marks from the first call still apply to
    /// words added later: "a*b" is stored as "ab". The raw text "a*b" then no longer matches, since
    /// nothing skips the star, while "xab" does.
    /// </summary>
    [Fact]
    public void Skip_off_keeps_the_marks_that_still_shape_added_words()
    {
        var f = new FWFilter();
        f.InitSkipWords(true, 2, "*");
        f.InitSkipWords(false, 2, null);
        f.SetBlackWords(["a*b"]);
        Assert.Null(f.IsForbidden("a*b", false));
        Assert.Equal("ab", f.IsForbidden("xab", false));
        Assert.False(f.UseSkipWords);
        Assert.Null(f.SkipList);
    }

    /// <summary>
    /// The low-memory switch holds until SetBlackWords replaces the list. A tree built before that
    /// call is a HashtableFWTree; afterwards both BuildBlackTree and CreateIFWTree give an
    /// ArrayFWTree.
    /// </summary>
    [Fact]
    public void Kind_of_trie_follows_the_low_memory_switch_when_lists_are_replaced()
    {
        var f = new FWFilter { UseLowMemory = true };
        Assert.IsType<HashtableFWTree>(f.BuildBlackTree(["ab"]));
        f.SetBlackWords(["ab"]);
        Assert.IsType<ArrayFWTree>(f.BuildBlackTree(["ab"]));
        Assert.IsType<ArrayFWTree>(f.CreateIFWTree(0));
    }

    /// <summary>
    /// Building returns a tree or a pattern set without touching the live ones, so the old answers
    /// must hold until the publish calls. Publishing replaces and does not merge: afterwards "old
    /// new" answers "new" although "old" comes first, and "oold" matches no pattern.
    /// </summary>
    [Fact]
    public void Lists_built_aside_take_effect_only_when_published()
    {
        var f = new FWFilter();
        f.SetBlackWords(["old"]);
        f.SetRegices(["o+ld"]);
        var tree = f.BuildBlackTree(["new"]);
        var patterns = f.BuildRegices(["ne+w"]);
        Assert.Equal("old", f.IsForbidden("old new", false));
        Assert.True(f.IsRegicesMatched("oold"));
        f.PublishBlackTree(tree);
        f.PublishRegices(patterns);
        Assert.Equal("new", f.IsForbidden("old new", false));
        Assert.False(f.IsRegicesMatched("oold"));
        Assert.True(f.IsRegicesMatched("neew"));
    }

    [Fact]
    public void Clearing_and_adding_lists()
    {
        var f = new FWFilter { UseWhiteWords = true };
        f.AddBlackWord("ab");
        // The null entry is passed over, and "ab" from the call before stays in the list, so all
        // four characters are masked.
        f.AddBlackWords(["cd", null]);
        Assert.Equal("****", f.ReplaceForbidden("abcd", '*', null, false));
        f.ClearBlackWords();
        Assert.Null(f.IsForbidden("abcd", false));

        f.AddBlackWord("ab");
        f.AddWhiteWord("xa");
        Assert.Null(f.IsForbidden("xab", false));
        f.SetTempWhiteWords(["qq"]);
        // Clearing takes the permanent white word "xa" away even though a temporary list was set
        // just before, so the hit on "ab" stands again.
        f.ClearWhiteWords();
        Assert.Equal("ab", f.IsForbidden("xab", false));
        f.AddWhilteWords(["xa"]);
        Assert.Null(f.IsForbidden("xab", false));

        Assert.False(f.IsRegicesMatched("abc"));
        f.AddRegex("b+c");
        // "(" does not compile; the valid patterns, including "b+c" added earlier, must keep
        // working beside it.
        f.AddRegices(["zz", "("]);
        Assert.True(f.IsRegicesMatched("abbc"));
        f.ClearRegices();
        Assert.False(f.IsRegicesMatched("abbc"));
    }

    /// <summary>
    /// The nested quantifier can split a run of 'a' in exponentially many ways, and a backtracking
    /// engine tries them when the end anchor fails. The filter has to give up on such a pattern
    /// after its time limit and go on as if it had not matched.
    /// </summary>
    [Fact]
    public void Catastrophic_pattern_runs_out_of_time_and_counts_as_no_match()
    {
        Engine.Core.EngineLog.consoleEnabled = false;
        var f = new FWFilter();
        f.SetRegices(["(a+)+$", "!"]);
        // The final "!" keeps the first pattern from matching at the end of the text and gives the
        // second one something to find.
        var text = new string('a', 5000) + "!";
        // The second pattern still answers after the first ran out of time.
        Assert.True(f.IsRegicesMatched(text));
        // With the slow pattern alone there is nothing else to answer, so running out of time
        // shows up as false, null and unmasked text.
        f.SetRegices(["(a+)+$"]);
        Assert.False(f.IsRegicesMatched(text));
        Assert.Null(f.IsForbidden(text, true));
        Assert.Equal(text, f.ReplaceForbidden(text, '*', null, true));
    }

    [Fact]
    public void Default_skip_list_is_the_documented_set()
    {
        var s = FWFilter.DEFAULT_SKIP_LIST;
        // The list holds nine repeats: 278 characters, 269 of them distinct. Both counts are fixed
        // so that removing the repeats also shows up here.
        Assert.Equal(278, s.Length);
        Assert.Equal(269, s.Distinct().Count());
        Assert.StartsWith(" \t\r\n~!@#$%^&*()_+-=", s);
        Assert.EndsWith("╇╆╅╄", s);
        // These ASCII marks do not skip, although the full-width comma U+FF0C does.
        Assert.DoesNotContain(s, c => ",./<>?\\`".Contains(c));
        // Without surrogates each char in the list is a whole character, so the list can be
        // handled one char at a time.
        Assert.True(s.All(c => !char.IsSurrogate(c)));
    }
}
