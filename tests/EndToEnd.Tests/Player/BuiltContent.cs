namespace EndToEnd.Tests.Player;

/// <summary>The sample content built by the content builder into a temporary folder, once per test class.</summary>
public sealed class BuiltContent : IDisposable
{
    public BuiltContent()
    {
        var result = ToolRunner.Run("tools/ContentBuilder", PlayerRun.Timeout,
            "--out", folder, "--content", Path.Combine(ToolRunner.RepositoryRoot(), "content"));
        Assert.True(result.exitCode == 0, result.stdout + result.stderr);
    }

    public string folder { get; } = Path.Combine(Path.GetTempPath(), "player-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
