using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>Stand-in for the skeletal model manager until the armies subsystem builds it: every model load fails on a later frame.</summary>
public sealed class SpineMgr
{
    private static SpineMgr? s_Instance;

    public static SpineMgr instance => s_Instance ??= new SpineMgr();

    public SpineObj CreateUISpine(string src, Transform? parent, int renderType, LoadSpineCall? callfunc)
    {
        var model = new SpineObj(src, parent, renderType);
        if (callfunc != null) MainThread.Post(() => callfunc(model, false));
        return model;
    }

    public static void Release() => s_Instance = null;
}
