using Content.Build;

namespace Game.Tests.Content;

/// <summary>
/// The repository's sample content built once per test run with the default steps (and the word-list cipher),
/// for tests that load one of its bundles: building it is the slow part, so it is not done per test class.
/// </summary>
internal static class BuiltSampleContent
{
    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> s_Cdn = new(() =>
        ContentPipeline.Build(SampleWordListTests.RepositoryContent(), [b => b.wordListCipher = GameEngine.WordFilter.WordListCipher.Encrypt])
            .files.Where(f => f.Key.StartsWith("cdn/", StringComparison.Ordinal))
            .ToDictionary(f => f.Key[(f.Key.IndexOf("/res_v1/", StringComparison.Ordinal) + 8)..], f => f.Value));

    /// <summary>The bytes the CDN serves for a bundle, by its path under the version folder.</summary>
    public static byte[] Bundle(string path) =>
        s_Cdn.Value.TryGetValue(path, out var b) ? b : throw new InvalidOperationException($"no built bundle {path}: {string.Join(", ", s_Cdn.Value.Keys.Take(8))}");
}
