using Engine.Core;

namespace Player;

/// <summary>The scenes the player builds in code.</summary>
public static class LaunchScene
{
    public const string Launch = "Launch";

    /// <summary>Registers "Launch": the <c>Driver</c> root with the start-up probe pointed at <paramref name="cdn"/>.</summary>
    public static void Register(string cdn, string packagePath)
    {
        Scenes.Register(Launch, _ =>
        {
            var driver = new SceneObject("Driver");
            var probe = driver.AddComponent<BootProbe>();
            probe.cdn = cdn;
            probe.packagePath = packagePath;
            probe.versionName = App.version;
        });
    }
}
