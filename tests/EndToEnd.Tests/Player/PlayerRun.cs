using System.Globalization;

namespace EndToEnd.Tests.Player;

/// <summary>Runs the headless player on built content with a persistent folder of the test's own.</summary>
public abstract class PlayerRun : IClassFixture<BuiltContent>, IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly BuiltContent _content;

    protected PlayerRun(BuiltContent content) => _content = content;

    protected string data { get; } = Path.Combine(Path.GetTempPath(), "player-data-" + Guid.NewGuid().ToString("N"));

    protected string contentFolder => _content.folder;

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    protected ToolRunner.Result Player(int frames, params string[] extra) => ToolRunner.Run("src/Player", Timeout,
        ["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fail-on-exception",
         "--content", _content.folder, "--data", data, .. extra]);

    /// <summary>
    /// A run with an injected fault whose error lines are expected: without <c>--fail-on-exception</c> (which
    /// fails on error lines too), so the caller asserts that no exception was logged.
    /// </summary>
    protected ToolRunner.Result PlayerExpectingErrors(int frames, params string[] extra) => ToolRunner.Run("src/Player", Timeout,
        ["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture),
         "--content", _content.folder, "--data", data, .. extra]);

    /// <summary>Asserts that the run logged <paramref name="text"/>, showing the whole log when it did not.</summary>
    protected static void Logged(ToolRunner.Result run, string text) =>
        Assert.True(run.stdout.Contains(text, StringComparison.Ordinal), $"'{text}' not logged:\n{run.stdout}\n{run.stderr}");

    protected static void Exited(ToolRunner.Result run, int code) =>
        Assert.True(run.exitCode == code, $"exit {run.exitCode}, expected {code}:\n{run.stdout}\n{run.stderr}");
}
