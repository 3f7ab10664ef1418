/*
 * Each enable records a start time, and each update derives the frame from the time elapsed since
 * then through SheetTile. When looping, the frame wraps round frameMax; in play-once mode,
 * reaching frameMax collapses the texture scale and sets _hasStop, which makes later updates
 * return early. Only OnEnable clears that flag, so a replay needs a disable and an enable.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace GameEngine.CharaSLG;

/// <summary>
/// Texture sheet timed from the last enable; with <see cref="isPlayOnce"/> the sheet is hidden (scale 0) once the
/// last frame has passed, until the next enable starts it again from frame 0.
/// </summary>
public sealed class AnimatedTextureUVEx : Behaviour
{
    public int uvAnimationTileX = 8;
    public int uvAnimationTileY = 4;
    public int frameMax = 32;
    public float framesPerSecond = 10;
    public bool isPlayOnce;
    [Serialized] private int _index;
    [Serialized] private float _beginTime;
    [Serialized] private bool _hasStop;

    private Renderer? _renderer;

    public int index => _index;
    public bool hasStop => _hasStop;

    protected override void OnEnable()
    {
        _index = 0;
        _beginTime = Time.time;
        _hasStop = false;
    }

    protected override void Update()
    {
        if (isPlayOnce && _hasStop) return;
        if (!SheetTile.Valid(uvAnimationTileX, uvAnimationTileY) || frameMax <= 0)
        {
            EngineLog.Warning($"AnimatedTextureUVEx on {sceneObject.name}: bad sheet {uvAnimationTileX}x{uvAnimationTileY}, {frameMax} frames");
            enabled = false;
            return;
        }
        _renderer ??= GetComponent<Renderer>();
        var mat = _renderer?.material;
        if (mat == null) return;
        var index = SheetTile.FrameAt(Time.time - _beginTime, framesPerSecond);
        // Frames are rounded, so with the defaults a single run ends at about 3.15 s, when 31.5
        // rounds to 32, not at 3.2 s.
        if (index < frameMax || !isPlayOnce)
        {
            index %= frameMax;
            if (index < 0) index += frameMax;
            _index = index;
            mat.SetTextureOffset("_MainTex", SheetTile.Offset(index, uvAnimationTileX, uvAnimationTileY));
            mat.SetTextureScale("_MainTex", SheetTile.Size(uvAnimationTileX, uvAnimationTileY));
        }
        else
        {
            // The offset and _index keep the last frame shown; the first drawn frame after a
            // re-enable writes a full tile scale again.
            mat.SetTextureScale("_MainTex", Vector2.zero);
            _hasStop = true;
        }
    }
}
