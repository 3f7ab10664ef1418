namespace Content.Build;

/// <summary>
/// The UI click sound of the sample game: a short decaying tone synthesised as 16-bit mono WAV into
/// "sound/ui_click.assetbundle" (the sound manager's bundle of the source name "ui_click").
/// </summary>
public static class UISoundStep
{
    public const string ClickName = "ui_click";
    public const string ClickPath = "sound/ui_click.assetbundle";
    private const int Rate = 22050;

    public static void Run(ContentBuild build) =>
        build.AddBundle(ClickPath, w =>
        {
            w.AddAsset(ClickName, "audio", payload: Click(), payloadExtension: "wav");
            w.SetMain(ClickName);
        }, "ui sounds");

    /// <summary>70 ms of 1.4 kHz falling to 0.9 kHz with an exponential fade.</summary>
    public static byte[] Click()
    {
        var samples = Rate * 70 / 1000;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        var phase = 0.0;
        for (var i = 0; i < samples; i++)
        {
            var t = i / (double)samples;
            phase += 2 * Math.PI * (1400 - 500 * t) / Rate;
            w.Write((short)(Math.Sin(phase) * Math.Exp(-5 * t) * 12000));
        }
        w.Flush();
        return ms.ToArray();
    }
}
