using Engine.Rendering;

namespace GameEngine.CharaSLG;

/// <summary>A shared map from material path to material; the frame models of this program load their own.</summary>
public sealed class SLGFrameModelPool
{
    private static SLGFrameModelPool? s_Instance;
    private readonly Dictionary<string, Material> _mats = new(StringComparer.Ordinal);

    public static SLGFrameModelPool Instance => s_Instance ??= new SLGFrameModelPool();

    public Material? GetCommonMaterial(string matPath) => _mats.TryGetValue(matPath, out var m) ? m : null;

    public void CacheCommonMaterial(string matPath, Material? mat)
    {
        if (mat != null) _mats[matPath] = mat;
    }

    public static void Release()
    {
        s_Instance?._mats.Clear();
        s_Instance = null;
    }
}
