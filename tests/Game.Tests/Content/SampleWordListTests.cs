/*
 * Builds the sample content and checks that its two word lists survive encryption, on the CDN and
 * in the fallback bundle. The expected entries come from the source files through the same
 * SplitLines the deciphered text goes through, so both sides are cut up alike. RepositoryContent
 * is also the way other test classes find the content folder.
 */
using Content.Build;
using Engine.Assets;
using GameEngine.WordFilter;

namespace Game.Tests.Content;

/// <summary>The word lists the content builder makes from the sample sources read back through the game's cipher.</summary>
public sealed class SampleWordListTests
{
    private readonly string _content = RepositoryContent();
    private readonly ContentOutput _output;

    public SampleWordListTests()
    {
        _output = ContentPipeline.Build(_content, [b => b.wordListCipher = WordListCipher.Encrypt]);
    }

    [Theory]
    [InlineData("black-words.txt", "tcmisc")]
    [InlineData("patterns.txt", "trmisc")]
    public void Cdn_file_and_fallback_bundle_decipher_to_the_source_entries(string source, string name)
    {
        var secret = ContentProject.Load(_content).wordListSecret;
        var expected = WordListCipher.SplitLines(File.ReadAllText(Path.Combine(_content, "words", source)));
        var cdn = _output.files.Single(f => f.Key.EndsWith("/words/" + name + ".bytes", StringComparison.Ordinal)).Value;
        var bundle = _output.files.Single(f => f.Key.StartsWith("cdn/", StringComparison.Ordinal) &&
                                               f.Key.EndsWith("/data/" + name + ".assetbundle", StringComparison.Ordinal)).Value;
        using var archive = BundleArchive.Open(bundle)!;
        // The list is stored as the payload of the bundle's main asset, so it is read through the
        // manifest and not by a fixed entry name.
        var fallback = archive.ReadEntry(archive.manifest.mainAsset!.payload!)!;

        Assert.NotEmpty(expected);
        Assert.Equal(expected, WordListCipher.SplitLines(WordListCipher.Decrypt(cdn, secret)!));
        // Byte equality lets the one Decrypt above stand for both copies.
        Assert.Equal(cdn, fallback);
        // A wrong secret has to give null and not garbled text.
        Assert.Null(WordListCipher.Decrypt(cdn, secret + "x"));
    }

    [Fact]
    public void The_client_deciphers_with_the_secret_the_content_is_built_with() =>
        Assert.Equal(ContentProject.Load(_content).wordListSecret, Plugins.GameBuildSettings.WordListSecret);

    /// <summary>
    /// Walks up from the test binaries until a folder holds GameClient.sln, so it works at any
    /// build output depth but not for binaries copied outside the repository.
    /// </summary>
    internal static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("repository root not found");
    }
}
