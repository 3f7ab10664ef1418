using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Base of 2D textures and render textures: size, sampling state and a version the backend re-uploads by.
/// GPU memory is released when the texture is destroyed.
/// </summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filter = FilterMode.Bilinear;
    private TextureWrapMode _wrapU = TextureWrapMode.Repeat, _wrapV = TextureWrapMode.Repeat;
    private int _aniso = 1;

    public int width { get; protected set; }

    public int height { get; protected set; }

    /// <summary>Bumps whenever pixels or sampling state change; the backend uploads when it sees a new value.</summary>
    public int version { get; private set; } = 1;

    /// <summary>True when the texture has no texels (a zero size was asked for).</summary>
    public bool isEmpty => width <= 0 || height <= 0;

    public FilterMode filterMode
    {
        get => _filter;
        set { if (_filter != value) { _filter = value; BumpVersion(); } }
    }

    /// <summary>Sets both directions; reads the horizontal one.</summary>
    public TextureWrapMode wrapMode
    {
        get => _wrapU;
        set { if (_wrapU != value || _wrapV != value) { _wrapU = _wrapV = value; BumpVersion(); } }
    }

    public TextureWrapMode wrapModeU
    {
        get => _wrapU;
        set { if (_wrapU != value) { _wrapU = value; BumpVersion(); } }
    }

    public TextureWrapMode wrapModeV
    {
        get => _wrapV;
        set { if (_wrapV != value) { _wrapV = value; BumpVersion(); } }
    }

    public int anisoLevel
    {
        get => _aniso;
        set { if (_aniso != value) { _aniso = value; BumpVersion(); } }
    }

    /// <summary>(1/w, 1/h, w, h), as passed to shaders under <c>name_TexelSize</c>.</summary>
    public Vector4 texelSize => isEmpty ? Vector4.zero : new Vector4(1f / width, 1f / height, width, height);

    protected void BumpVersion() => version++;

    protected override void ReleaseResources() => RenderBackends.Release(this);

    /// <summary>Sizes below zero become zero, with one error line (the texture then has no texels).</summary>
    protected static (int w, int h) CheckSize(int w, int h, string what)
    {
        if (w > 0 && h > 0) return (w, h);
        EngineLog.Error($"{what}: size {w}x{h} has no texels");
        return (Math.Max(0, w), Math.Max(0, h));
    }
}
