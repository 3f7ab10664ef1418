/*
 * Each update turns absolute engine time into a frame number, wraps it into the sheet and writes
 * that tile's offset and scale to the material. Nothing is counted between updates, so instances
 * with equal settings show the same frame whenever they were enabled.
 */
using Engine.Core;
using Engine.Rendering;

namespace GameEngine.CharaSLG;

/// <summary>Plays a texture sheet on its renderer's own material by engine time, looping over <see cref="frameMax"/> frames.</summary>
public sealed class AnimatedTextureUV : Behaviour
{
    public int uvAnimationTileX = 8;
    public int uvAnimationTileY = 4;
    public int frameMax = 32;
    public float framesPerSecond = 10;

    private Renderer? _renderer;

    protected override void Update()
    {
        if (!SheetTile.Valid(uvAnimationTileX, uvAnimationTileY) || frameMax <= 0)
        {
            EngineLog.Warning($"AnimatedTextureUV on {sceneObject.name}: bad sheet {uvAnimationTileX}x{uvAnimationTileY}, {frameMax} frames");
            enabled = false;
            return;
        }
        _renderer ??= GetComponent<Renderer>();
        var mat = _renderer?.material;
        if (mat == null) return;
        // With the defaults, 3.47 s gives 34.7, rounded to 35, and 35 % 32 shows frame 3.
        var index = SheetTile.FrameAt(Time.time, framesPerSecond) % frameMax;
        // C# remainders keep the sign, so a negative rate can give -3, which becomes 29 here.
        if (index < 0) index += frameMax;
        mat.SetTextureOffset("_MainTex", SheetTile.Offset(index, uvAnimationTileX, uvAnimationTileY));
        mat.SetTextureScale("_MainTex", SheetTile.Size(uvAnimationTileX, uvAnimationTileY));
    }
}
