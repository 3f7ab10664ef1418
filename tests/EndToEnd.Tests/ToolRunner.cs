using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>Runs the repository's built executables (same configuration as the tests) and captures their output.</summary>
public static class ToolRunner
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The built assembly of a project folder, e.g. "src/Player" → …/bin/&lt;configuration&gt;/net10.0/Player.dll.</summary>
    public static string Assembly(string projectFolder)
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(baseDir);
        var configuration = Path.GetFileName(Path.GetDirectoryName(baseDir)!);
        var dll = Path.Combine(RepositoryRoot(), projectFolder, "bin", configuration, framework, Path.GetFileName(projectFolder) + ".dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("build the solution first", dll);
    }

    public static Result Run(string projectFolder, TimeSpan timeout, params string[] args) => RunWith([], projectFolder, timeout, args);

    /// <summary>As <see cref="Run"/>, with <paramref name="onLine"/> called for every line of standard output as it arrives.</summary>
    public static Result RunWatching(string projectFolder, TimeSpan timeout, Action<Process, string> onLine, params string[] args) =>
        Start([], projectFolder, timeout, onLine, args);

    /// <summary>
    /// Runs the tool through <paramref name="launcher"/> (for example a virtual X server wrapper); empty runs it
    /// directly. The launcher's first element is the program, the rest its arguments before "dotnet".
    /// </summary>
    public static Result RunWith(IReadOnlyList<string> launcher, string projectFolder, TimeSpan timeout, params string[] args) =>
        Start(launcher, projectFolder, timeout, null, args);

    private static Result Start(IReadOnlyList<string> launcher, string projectFolder, TimeSpan timeout, Action<Process, string>? onLine, string[] args)
    {
        var start = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        for (var i = 1; i < launcher.Count; i++) start.ArgumentList.Add(launcher[i]);
        if (launcher.Count > 0) start.ArgumentList.Add("dotnet");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.ArgumentList.Add(Assembly(projectFolder));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stdout) stdout.AppendLine(e.Data);
            onLine?.Invoke(process, e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{projectFolder} did not finish within {timeout}:\n{stdout}\n{stderr}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
