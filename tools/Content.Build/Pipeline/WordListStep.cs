using System.Text.RegularExpressions;

namespace Content.Build;

/// <summary>
/// Word-filter lists: <c>words/black-words.txt</c> and <c>words/patterns.txt</c> (one entry a line) are
/// enciphered through <see cref="ContentBuild.wordListCipher"/> with the project's word-list secret and served on the CDN as <c>words/tcmisc.bytes</c> and
/// <c>words/trmisc.bytes</c>, and as the fall-back bundles <c>data/tcmisc.assetbundle</c> and
/// <c>data/trmisc.assetbundle</c> whose main asset holds the same bytes.
/// </summary>
public static class WordListStep
{
    public const string BlackWordsSource = "black-words.txt";
    public const string PatternsSource = "patterns.txt";

    public static void Run(ContentBuild build)
    {
        var dir = Path.Combine(build.project.root, "words");
        if (build.wordListCipher == null)
            throw new ContentBuildException("no word-list cipher is set for this build; the word lists cannot be written");
        var patterns = Read(dir, PatternsSource);
        foreach (var (line, number) in Entries(patterns))
        {
            try { _ = new Regex(line, RegexOptions.None, TimeSpan.FromSeconds(1)); }
            catch (ArgumentException e)
            {
                throw new ContentBuildException($"{Path.Combine(dir, PatternsSource)} line {number}: not a regular expression ({e.Message})");
            }
        }
        Write(build, "tcmisc", Read(dir, BlackWordsSource), dir);
        Write(build, "trmisc", patterns, dir);
    }

    private static string Read(string dir, string name)
    {
        var file = Path.Combine(dir, name);
        if (!File.Exists(file)) throw new ContentBuildException($"{file}: missing");
        return SourceText.Read(file);
    }

    /// <summary>The entries the client reads: trimmed, non-empty lines with their line numbers.</summary>
    private static IEnumerable<(string Line, int Number)> Entries(string text) =>
        text.Split('\n').Select((l, i) => (l.Trim(), i + 1)).Where(e => e.Item1.Length > 0);

    private static void Write(ContentBuild build, string name, string text, string source)
    {
        var cipher = build.wordListCipher!(SourceText.Bytes(text), build.project.wordListSecret);
        build.AddCdnFile("words/" + name + ".bytes", cipher, source);
        build.AddBundle("data/" + name + ".assetbundle", w => w.AddBytes(name, cipher), source);
    }
}
