using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Engine.Tests.Assets;

namespace Benchmarks.Fuzz;

/// <summary>
/// Long fuzz runs of the readers of outside bytes, beside the short loops in the tests:
/// <c>dotnet run --project bench/Benchmarks -c Release -- fuzz [png|jpeg|wav|font|json|all] [inputs] [seed]</c>.
/// Each input is written to out/fuzz/last-input.bin before it is read, so a process crash leaves it behind;
/// inputs that throw are kept beside it. Reports per reader the findings, the slowest input and the largest
/// allocation of one input.
/// </summary>
public static class FuzzRun
{
    public static int Run(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        var inputs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200_000;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : Environment.TickCount;
        var outDir = Path.GetFullPath(Path.Combine("out", "fuzz"));
        Directory.CreateDirectory(outDir);
        EngineLog.consoleEnabled = false;
        using var engine = HeadlessPlatform.CreateEngine(new EngineOptions());
        var failed = false;
        foreach (var (name, samples, read) in Targets())
        {
            if (which != "all" && which != name) continue;
            TimeSpan slowest = default;
            long largest = 0;
            var last = Path.Combine(outDir, "last-input.bin");
            var findings = FuzzLoop.Run(samples, d =>
            {
                File.WriteAllBytes(last, d);
                return read(d);
            }, inputs, seed, (_, _, time, bytes) =>
            {
                if (time > slowest) slowest = time;
                if (bytes > largest) largest = bytes;
            });
            foreach (var f in findings.Take(20))
                File.WriteAllBytes(Path.Combine(outDir, $"{name}-{f.index}.bin"), f.input);
            Console.WriteLine($"{name}: {inputs} inputs (seed {seed}), {findings.Count} findings, slowest {slowest.TotalMilliseconds:F1} ms, largest allocation {largest / 1048576.0:F1} MB");
            foreach (var f in findings.Take(5)) Console.WriteLine($"  #{f.index}: {f.problem}");
            failed |= findings.Count > 0;
        }
        return failed ? 1 : 0;
    }

    private static IEnumerable<(string Name, byte[][] Samples, Func<byte[], object?> Read)> Targets()
    {
        yield return ("png", [FuzzSamples.Png(24, 16), FuzzSamples.Png(3, 40)], d => ImageCodec.Decode(d, "fuzz"));
        yield return ("jpeg", [FuzzSamples.Jpeg(24, 16, 80), FuzzSamples.Jpeg(8, 8, 30)], d => ImageCodec.Decode(d, "fuzz"));
        yield return ("wav", [FuzzSamples.Wav()], d => AudioClip.FromEncoded("fuzz", d, ".wav"));
        var fonts = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }.Where(File.Exists).Select(File.ReadAllBytes).ToArray();
        if (fonts.Length > 0) yield return ("font", fonts, DrawFont);
        yield return ("json", [System.Text.Encoding.UTF8.GetBytes("""{"a": "text \u00e9", "b": [1, 2.5, {"c": null}], "d": {"e": true, "f": "\ud83d\ude00"}}""")],
            d => JsonInput.TryParseNode(d, out var node, out _) ? node : null);
    }

    private static object? DrawFont(byte[] data)
    {
        var f = Font.FromBytes(data, "fuzz");
        if (f == null) return null;
        foreach (var c in "AgÅ中") f.GetCharacterInfo(c, out _, 32);
        EngineObject.DestroyNow(f);
        return null;
    }
}
