/*
 * Runs the content builder through ToolRunner and judges it by exit code, output and the files it
 * leaves: 0 for success, 1 for faulty sources or a failed check, 2 for bad arguments. xUnit
 * creates and disposes an instance of the class per test case, so each case gets its own randomly
 * named temporary folder. The repository's content folder serves only as input; the test that
 * needs a broken source copies it first.
 */
namespace EndToEnd.Tests.ContentBuilder;

/// <summary>The content builder's command line: build, check, and the exit codes around them.</summary>
public sealed class ContentBuilderCliTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "builder-cli-" + Guid.NewGuid().ToString("N"));
    private readonly string _content = Path.Combine(ToolRunner.RepositoryRoot(), "content");

    public void Dispose()
    {
        // A run with bad arguments may leave no folder to delete; the resulting
        // DirectoryNotFoundException is an IOException, so the catch covers it.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private ToolRunner.Result Builder(params string[] args) => ToolRunner.Run("tools/ContentBuilder", Timeout, args);

    [Fact]
    public void Build_then_check_passes_and_a_damaged_bundle_fails_the_check()
    {
        var output = Path.Combine(_root, "out");
        var build = Builder("--out", output, "--content", _content);
        Assert.True(build.exitCode == 0, build.stdout + build.stderr);
        var check = Builder("--out", output, "--content", _content, "--check");
        Assert.True(check.exitCode == 0, check.stdout + check.stderr);
        Assert.Contains("check passed", check.stdout);

        var bundle = Path.Combine(output, "cdn", "res_v1", "luares", "protodata.assetbundle");
        var bytes = File.ReadAllBytes(bundle);
        // XOR with a non-zero value always changes the byte and keeps the file's length, so the
        // check must notice content rather than size.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(bundle, bytes);
        var damaged = Builder("--out", output, "--content", _content, "--check");

        Assert.Equal(1, damaged.exitCode);
        Assert.Contains("'luares/protodata.assetbundle' CRC", damaged.stderr);
        Assert.Contains("cdn/res_v1/luares/protodata.assetbundle: differs from a fresh build", damaged.stderr);
    }

    [Theory]
    [InlineData("--content")]
    [InlineData("--out", "x", "--unknown")]
    [InlineData("--check")]
    public void Bad_arguments_exit_with_code_2(params string[] args)
    {
        var run = Builder(args);
        Assert.Equal(2, run.exitCode);
        Assert.Contains("usage: ContentBuilder", run.stderr);
    }

    [Fact]
    public void Faulty_sources_exit_with_code_1_and_name_the_fault()
    {
        var content = Path.Combine(_root, "content");
        CopyTree(_content, content);
        File.WriteAllText(Path.Combine(content, "lua", "Broken.lua"), "function (\n");
        var run = Builder("--out", Path.Combine(_root, "out"), "--content", content);

        Assert.Equal(1, run.exitCode);
        Assert.Contains("Broken.lua:1:", run.stderr);
        Assert.False(Directory.Exists(Path.Combine(_root, "out")), "nothing is written when the build fails");
    }

    /// <summary>
    /// Recreates subfolders from the relative file paths, so empty folders are not carried over.
    /// File.Copy throws when a target exists, so the destination must be fresh.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
