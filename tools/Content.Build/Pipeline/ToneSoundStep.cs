/*
 * Computes short sounds from a few numbers per file and registers one bundle for each. Run parses
 * a tone file, checks its five values through Num and passes them to Synthesise, which returns a
 * complete WAV file in memory. The bytes are made before the bundle is registered, so the callback
 * only stores them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Content.Build;

/// <summary>
/// Short synthesised sounds from <c>sounds/*.tone.json</c> (<c>{"ms", "fromHz", "toHz", "decay", "volume"}</c>): a
/// sine sweep with an exponential fade, written as 16-bit mono WAV into "sound/" + file name + ".assetbundle",
/// the bundle the sound manager loads for that source name.
/// </summary>
public static class ToneSoundStep
{
    public const string SourceFolder = "sounds";
    private const int Rate = 22050;

    public static void Run(ContentBuild build)
    {
        var dir = Path.Combine(build.project.root, SourceFolder);
        foreach (var relative in SourceText.Files(dir, "*.tone.json"))
        {
            var file = Path.Combine(dir, relative);
            JsonObject tone;
            try
            {
                tone = JsonNode.Parse(SourceText.Read(file)) as JsonObject ?? throw new ContentBuildException($"{file}: not an object");
            }
            catch (JsonException e)
            {
                throw new ContentBuildException($"{file}: not valid JSON ({e.Message})");
            }
            // The name is lower-cased and used for both the bundle path and its main asset:
            // Click.tone.json gives sound/click.assetbundle. Subfolders do not enter the name.
            var name = Path.GetFileName(file)[..^".tone.json".Length].ToLowerInvariant();
            var wav = Synthesise(Num(tone, "ms", file), Num(tone, "fromHz", file), Num(tone, "toHz", file), Num(tone, "decay", file), Num(tone, "volume", file));
            build.AddBundle("sound/" + name + ".assetbundle", w =>
            {
                w.AddAsset(name, "audio", payload: wav, payloadExtension: "wav");
                w.SetMain(name);
            }, file);
        }
    }

    private static double Num(JsonObject o, string key, string file) =>
        o[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && d >= 0 ? d
            : throw new ContentBuildException($"{file}: \"{key}\" must be a non-negative number");

    public static byte[] Synthesise(double ms, double fromHz, double toHz, double decay, double volume)
    {
        // At least one sample is written, even for 0 ms. As an example, 100 ms gives 22050 * 100 /
        // 1000 = 2205 samples.
        var samples = Math.Max(1, (int)(Rate * ms / 1000));
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 36 bytes of remaining header plus 2 per
        // sample, so 2205 samples give 4446.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        // Bytes per second, at one channel of 2 bytes per sample; this and the block size below
        // must change if the format does.
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        var phase = 0.0;
        var amplitude = Math.Clamp(volume, 0, 1) * short.MaxValue;
        for (var i = 0; i < samples; i++)
        {
            var t = i / (double)samples;
            // The phase is summed step by step, so the wave stays continuous while the frequency
            // moves from fromHz towards toHz.
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * t) / Rate;
            // The fade runs over the sound's whole length, not per second: at the end the level is
            // close to exp(-decay). With decay at least 0 and volume clamped to 1, the product
            // stays within a short.
            w.Write((short)(Math.Sin(phase) * Math.Exp(-decay * t) * amplitude));
        }
        w.Flush();
        return stream.ToArray();
    }
}
