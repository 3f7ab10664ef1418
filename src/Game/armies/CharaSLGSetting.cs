using System.Collections;

namespace GameEngine.CharaSLG;

/// <summary>Stand-in for the force animation table until the armies subsystem builds it: loading installs an empty setting.</summary>
public sealed class CharaSLGSetting
{
    public static CharaSLGSetting? instance { get; private set; }

    public static IEnumerator LoadSetting()
    {
        instance = new CharaSLGSetting();
        yield break;
    }
}
