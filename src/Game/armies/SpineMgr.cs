using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>The manager of standalone skeletal models: creates models that load through the resource manager.</summary>
public sealed class SpineMgr
{
    private static SpineMgr? s_Instance;

    public static SpineMgr instance => s_Instance ??= new SpineMgr();

    public SpineObj CreateUISpine(string src, Transform? parent, int renderType, LoadSpineCall? callfunc)
    {
        var model = new SpineObj(src, parent, renderType);
        model.Load(callfunc);
        return model;
    }

    public static void Release() => s_Instance = null;
}
