using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>Stand-in for a UI skeletal model until the armies subsystem builds it: never loads, so animations are ignored.</summary>
public sealed class SpineObj : IDisposable
{
    public SpineObj(string src, Transform? parent, int renderType)
    {
        this.src = src;
        this.parent = parent;
        this.renderType = renderType;
    }

    public string src { get; }
    public Transform? parent { get; }
    public int renderType { get; }
    public bool loaded => false;
    public bool disposed { get; private set; }

    /// <summary>Ignored until the model has loaded (it never does here).</summary>
    public void PlayAni(string ani, bool loop, float ani_speed, AniCallBack? callback)
    {
    }

    public void Dispose() => disposed = true;
}
