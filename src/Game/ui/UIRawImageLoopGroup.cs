using Engine.Core;
using Engine.UI;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.UI;

/// <summary>
/// Groups of layered raw images scrolled sideways at per-layer speeds (parallax strips), driven by a pixel
/// position. The images and their speed rates are laid out group after group.
/// </summary>
public sealed class UIRawImageLoopGroup : Behaviour
{
    public float m_ImageWidth;
    public float m_ImageHeight;
    public List<RawImage?> m_RawImages = new();
    public List<float> m_SpeedRate = new();
    public int m_GroupLength;
    public int m_GroupCount;

    private float m_RectWidth;
    private float m_RectHeight;
    private float m_UVPerPixel;
    private float m_PixelPos;
    private int m_ActiveGroup;

    protected override System.Collections.IEnumerator? Start()
    {
        var rt = sceneObject.GetComponent<RectTransform>();
        if (rt != null)
        {
            var r = rt.rect;
            m_RectWidth = r.width;
            m_RectHeight = r.height;
        }
        // A zero size would put infinities into the strips' texture coordinates.
        var uvWidth = 1f;
        if (m_RectHeight > 0f && m_ImageWidth > 0f && m_ImageHeight > 0f)
            uvWidth = m_RectWidth / m_RectHeight / (m_ImageWidth / m_ImageHeight);
        else
            BaseLogger.Warning("UIRawImageLoopGroup {0}: rect {1}x{2}, image {3}x{4}; the strips keep a uv width of 1",
                name, m_RectWidth, m_RectHeight, m_ImageWidth, m_ImageHeight);
        if (m_RawImages != null)
            foreach (var img in m_RawImages)
                if (img != null) GameObjectHelper.SetRawImageUVSize(img, uvWidth, 1f);
        m_UVPerPixel = m_RectWidth > 0f ? uvWidth / m_RectWidth : 0f;
        return null;
    }

    /// <summary>The uv offset per pixel of position (after start).</summary>
    internal float uvPerPixel => m_UVPerPixel;

    internal float pixelPos => m_PixelPos;

    internal int activeGroup => m_ActiveGroup;

    /// <summary>Moves every image of <paramref name="group"/> to <paramref name="pos"/> times its own speed rate.</summary>
    public void SetPixelPosWithGroup(int group, float pos)
    {
        var images = m_RawImages;
        var rates = m_SpeedRate;
        var skipped = false;
        for (var k = 0; k < m_GroupLength; k++)
        {
            var index = (long)group * m_GroupLength + k;
            if (images == null || rates == null || index < 0 || index >= images.Count || index >= rates.Count)
            {
                skipped = true;
                continue;
            }
            var img = images[(int)index];
            if (img != null) GameObjectHelper.SetRawImageUVPos(img, m_UVPerPixel * pos * rates[(int)index], 0f);
        }
        if (skipped)
            BaseLogger.Warning("UIRawImageLoopGroup {0}: group {1} reaches past its {2} images or {3} speed rates",
                name, group, images?.Count ?? 0, rates?.Count ?? 0);
    }

    /// <summary>Makes <paramref name="id"/> the active group at position 0; nothing moves until the next position.</summary>
    public void SetActiveGroup(int id)
    {
        m_ActiveGroup = id;
        m_PixelPos = 0f;
    }

    public void SetPixelPos(float pos)
    {
        m_PixelPos = pos;
        SetPixelPosWithGroup(m_ActiveGroup, m_PixelPos);
    }

    public void ChangePixelPos(float delta)
    {
        m_PixelPos += delta;
        SetPixelPosWithGroup(m_ActiveGroup, m_PixelPos);
    }

    /// <summary>The three speed rates of <paramref name="group"/> (always groups of three here, whatever the group length).</summary>
    public void SetSpeedRate(int group, float speed0, float speed1, float speed2)
    {
        var rates = m_SpeedRate;
        if (group < 0 || rates == null) return;
        var first = (long)group * 3;
        if (first + 2 >= rates.Count) return;
        rates[(int)first] = speed0;
        rates[(int)first + 1] = speed1;
        rates[(int)first + 2] = speed2;
    }
}
