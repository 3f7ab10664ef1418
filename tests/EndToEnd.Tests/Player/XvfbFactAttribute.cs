namespace EndToEnd.Tests.Player;

/// <summary>A fact that needs a virtual X server (xvfb-run) and is skipped, with the reason, without one.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xvfb-run")));
        if (!found) Skip = "xvfb-run is missing (install the xvfb and xauth packages)";
    }
}
