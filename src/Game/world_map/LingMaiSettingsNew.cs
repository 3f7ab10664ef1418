using System.Collections;

namespace GameEngine.SceneNS;

/// <summary>Stand-in for the vein settings until the world map subsystem builds it: loading ends at once.</summary>
public static class LingMaiSettingsNew
{
    public static IEnumerator LoadSetting()
    {
        yield break;
    }
}
