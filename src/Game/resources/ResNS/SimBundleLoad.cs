using Engine.Core;

namespace GameEngine.ResNS;

/// <summary>A one-shot bundle load that a routine waits for: <c>if (!load.answered) yield return load.wait;</c></summary>
internal sealed class SimBundleLoad
{
    public EngineObject? bundle { get; private set; }
    public bool answered { get; private set; }

    public static SimBundleLoad Start(string? path)
    {
        var load = new SimBundleLoad();
        ResManager.Instance.SimLoadAB(path, (ResManager.SimLoadFinished)(ab =>
        {
            load.bundle = ab;
            load.answered = true;
        }));
        return load;
    }

    public object wait => Wait.Until(() => answered);
}
