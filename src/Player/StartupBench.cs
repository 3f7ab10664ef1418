using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Player;

/// <summary>
/// <c>--bench startup</c>: starts the player in fresh processes and reports them side by side. A bare start (the
/// player's own <c>--help</c>, from process start to exit) is the floor; a cold start-up runs on an empty data
/// folder (every bundle downloaded) and warm ones on the same folder again (bundles from the cache). Each measured
/// run goes unpaced from process start through its first frame to the frame in which Lua "Main" is called.
/// </summary>
public static class StartupBench
{
    /// <summary>Set by the bench for its measured runs: the monotonic clock's timestamp just before the process started.</summary>
    public const string StartVariable = "SLGCLIENT_BENCH_START";

    private const string RunLine = "bench startup run:";
    private const int BareRuns = 3;
    private const int WarmRuns = 2;

    private static long? _startTimestamp;

    /// <summary>True in a process the bench started to measure; false in the one that runs the bench.</summary>
    public static bool isMeasuredRun => StartTimestamp() != null;

    /// <summary>Milliseconds since the measured process was started, or null outside a measured run.</summary>
    public static double? SinceProcessStart() =>
        StartTimestamp() is { } t ? Stopwatch.GetElapsedTime(t).TotalMilliseconds : null;

    private static long? StartTimestamp()
    {
        if (_startTimestamp == null && long.TryParse(Environment.GetEnvironmentVariable(StartVariable), NumberStyles.None,
                CultureInfo.InvariantCulture, out var t))
            _startTimestamp = t;
        return _startTimestamp;
    }

    /// <summary>The line a measured run prints when it reaches Lua "Main" (the bench reads it back).</summary>
    public static string RunReport(double firstFrameMs, double mainMs) => string.Create(CultureInfo.InvariantCulture,
        $"{RunLine} first frame {firstFrameMs:0.0} ms, Lua Main {mainMs:0.0} ms after process start; " +
        $"JIT {JitInfo.GetCompiledMethodCount()} methods in {JitInfo.GetCompilationTime().TotalMilliseconds:0.0} ms, " +
        $"GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2) pausing {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms");

    /// <summary>Runs the bench with the player's own arguments (their <c>--data</c> is replaced by fresh folders); returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"slgclient-startup-{Environment.ProcessId}");
        try
        {
            var bare = new List<double>();
            for (var i = 0; i < BareRuns; i++)
            {
                var run = Start(["--help"], null);
                if (run.exitCode != 0) return Failed("bare", run);
                bare.Add(run.wallMs);
            }
            var data = Path.Combine(folder, "data");
            var measured = new List<(string label, Outcome run, Report report)>();
            for (var i = 0; i <= WarmRuns; i++)
            {
                var label = i == 0 ? "cold" : "warm";
                var run = Start([.. WithoutData(args), "--data", data], folder);
                foreach (var line in run.stdout)
                    if (line.StartsWith("bench startup", StringComparison.Ordinal)) Console.WriteLine($"[{label}] {line}");
                if (run.exitCode != 0 || Report.Parse(run.stdout) is not { } report) return Failed(label, run);
                measured.Add((label, run, report));
            }
            bare.Sort();
            var cold = measured[0].report;
            var warm = measured.Skip(1).Select(m => m.report).ToList();
            string Ms(IEnumerable<double> values) => string.Join(" / ", values.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture))) + " ms";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench startup: \"Launch\" to Lua Main cold {cold.launchToMainMs:0.0} ms, warm {Ms(warm.Select(w => w.launchToMainMs))}; " +
                $"process start to first frame cold {cold.firstFrameMs:0.0} ms, warm {Ms(warm.Select(w => w.firstFrameMs))}; " +
                $"process start to Lua Main cold {cold.mainMs:0.0} ms, warm {Ms(warm.Select(w => w.mainMs))}; " +
                $"a bare .NET start (the player's --help, start to exit) {bare[bare.Count / 2]:0.0} ms (median of {bare.Count}); " +
                $"cold run: JIT {cold.jit}"));
            return 0;
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static int Failed(string label, Outcome run)
    {
        foreach (var line in run.stderr) Console.Error.WriteLine(line);
        Console.Error.WriteLine($"Player: the {label} start-up run of the bench exited with code {run.exitCode}");
        return run.exitCode != 0 ? run.exitCode : 1;
    }

    private static IEnumerable<string> WithoutData(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data")
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) i++;
                continue;
            }
            yield return args[i];
        }
    }

    private sealed record Outcome(int exitCode, double wallMs, List<string> stdout, List<string> stderr);

    /// <summary>Starts this player again with <paramref name="args"/>; a measured run when <paramref name="workFolder"/> is given.</summary>
    private static Outcome Start(IReadOnlyList<string> args, string? workFolder)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // Started through the dotnet host, the player is its first argument.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            start.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (workFolder != null) Directory.CreateDirectory(workFolder);
        var stdout = new List<string>();
        var stderr = new List<string>();
        var started = Stopwatch.GetTimestamp();
        if (workFolder != null) start.Environment[StartVariable] = started.ToString(CultureInfo.InvariantCulture);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the player could not be started again");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (stdout) stdout.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (stderr) stderr.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        var wall = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return new Outcome(process.ExitCode, wall, stdout, stderr);
    }

    private sealed record Report(double firstFrameMs, double mainMs, double launchToMainMs, string jit)
    {
        public static Report? Parse(IEnumerable<string> lines)
        {
            double? first = null, main = null, launch = null;
            string? jit = null;
            foreach (var line in lines)
            {
                if (line.StartsWith(RunLine, StringComparison.Ordinal))
                {
                    first = Number(line, "first frame ");
                    main = Number(line, "Lua Main ");
                    var j = line.IndexOf("JIT ", StringComparison.Ordinal);
                    jit = j < 0 ? "?" : line[(j + 4)..].Replace(", GC ", "; GC ", StringComparison.Ordinal);
                }
                else if (line.StartsWith("bench startup: \"Launch\" to Lua Main in ", StringComparison.Ordinal))
                {
                    launch = Number(line, "Lua Main in ");
                }
            }
            return first is { } f && main is { } m && launch is { } l ? new Report(f, m, l, jit ?? "?") : null;
        }

        private static double? Number(string line, string after)
        {
            var i = line.IndexOf(after, StringComparison.Ordinal);
            if (i < 0) return null;
            i += after.Length;
            var end = line.IndexOf(' ', i);
            return double.TryParse(end < 0 ? line[i..] : line[i..end], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
        }
    }
}
