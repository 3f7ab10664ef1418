/*
 * Each late update adds rate times delta time to uvOffset and writes the sum to a material that is
 * looked up once and then cached.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace GameEngine.CharaSLG;

/// <summary>Scrolls a texture of one of its renderer's own materials at a constant rate.</summary>
public sealed class ScrollBehaviour : Behaviour
{
    public int materialIndex;
    public Vector2 uvAnimationRate = new(1, 0);
    public string textureName = "_MainTex";
    public Vector2 uvOffset = Vector2.zero;

    private Renderer? _renderer;
    private Material? _mat;

    protected override void LateUpdate()
    {
        // Runs before the checks below, so the offset keeps advancing while the renderer is
        // disabled.
        uvOffset += uvAnimationRate * Time.deltaTime;
        _renderer ??= GetComponent<Renderer>();
        if (_renderer == null || !_renderer.enabled) return;
        // A new materialIndex is only read once the cached material is gone.
        if (_mat == null || !IsAlive(_mat))
        {
            if (materialIndex < 0 || materialIndex >= _renderer.materialCount) return;
            _mat = materialIndex == 0 ? _renderer.material : _renderer.materials[materialIndex];
            if (_mat == null) return;
        }
        _mat.SetTextureOffset(textureName, uvOffset);
    }
}
