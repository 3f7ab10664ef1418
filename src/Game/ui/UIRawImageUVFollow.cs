using Engine.Core;
using Engine.UI;
using Plugins.Utils;

namespace GameEngine.UI;

/// <summary>
/// Makes its raw image show the part of a big picture that lies under a bound UI element, following the
/// element's position and scale. The ratios are the picture's size in the element's units.
/// </summary>
public sealed class UIRawImageUVFollow : Behaviour
{
    public SceneObject? bind_obj;
    public float width_ratio = 720f;
    public float height_ratio = 1580f;
    public bool offset_bind_fix;

    private RawImage? _rimg;
    private RectTransform? _rtf;
    private RectTransform? _bind_rtf;

    protected override void OnEnable()
    {
        _rimg = sceneObject.GetComponent<RawImage>();
        _rtf = sceneObject.GetComponent<RectTransform>();
        if (_rimg != null && _rtf != null && width_ratio != 0f && height_ratio != 0f)
        {
            var r = _rtf.rect;
            GameObjectHelper.SetRawImageUVSize(_rimg, r.width / width_ratio, r.height / height_ratio);
        }
        _bind_rtf = bind_obj != null && bind_obj.IsAlive() ? bind_obj.GetComponent<RectTransform>() : null;
    }

    protected override void LateUpdate()
    {
        var bound = _bind_rtf;
        if (bound == null || !bound.IsAlive() || _rimg == null || !_rimg.IsAlive() || _rtf == null) return;
        var p = bound.localPosition;
        var k = bound.localScale;
        // Zero ratios or scales leave the window where it was rather than fill it with infinities.
        if (width_ratio == 0f || height_ratio == 0f || k.x == 0f || k.y == 0f) return;
        var r = _rtf.rect;
        var w = r.width / width_ratio / k.x;
        var h = r.height / height_ratio / k.y;
        _rimg.uvRect = new Engine.Mathematics.Rect(-w / 2f - p.x / width_ratio / k.x, -h / 2f - p.y / height_ratio / k.y, w, h);
    }
}
