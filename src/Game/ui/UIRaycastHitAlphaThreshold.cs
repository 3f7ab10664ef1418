using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A hit filter for an image or raw image: a touch passes through where the picture's alpha is below
/// <see cref="m_Threshold"/>. It samples a readable copy of the texture, made once per texture and shared by
/// every filter through a process-wide cache with a count of users per texture; Lua empties the cache.
/// </summary>
public sealed class UIRaycastHitAlphaThreshold : UIComponent, IRaycastFilter
{
    public const int MODE_IMAGE = 1;
    public const int MODE_RAW_IMAGE = 2;

    private static readonly Dictionary<int, Texture2D> s_TextureCopies = new();
    private static readonly Dictionary<int, int> s_TextureCount = new();

    /// <summary>The least alpha (0..1) that counts as a hit.</summary>
    public float m_Threshold;

    private RectTransform? m_RectTransform;
    private Graphic? graphic;
    private int m_Mode;
    private int m_TextureInstanceID;
    private bool m_Valid;
    private Rect m_SpriteRect;

    internal int mode => m_Mode;

    internal bool valid => m_Valid;

    internal int textureInstanceId => m_TextureInstanceID;

    /// <summary>The cached readable copy of a texture, or null.</summary>
    internal static Texture2D? CachedCopy(int textureInstanceId) =>
        s_TextureCopies.TryGetValue(textureInstanceId, out var t) ? t : null;

    /// <summary>How many filters count a texture (0 when not counted).</summary>
    internal static int UserCount(int textureInstanceId) => s_TextureCount.TryGetValue(textureInstanceId, out var n) ? n : 0;

    internal static int cachedCopies => s_TextureCopies.Count;

    protected override void Awake()
    {
        m_RectTransform = sceneObject.GetComponent<RectTransform>();
        graphic = sceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Takes the texture the image or raw image shows now, copying it into the cache when it is new there.</summary>
    public void Refresh()
    {
        m_Mode = MODE_IMAGE;
        m_Valid = false;
        Texture2D? texture = null;
        var image = sceneObject.GetComponent<Image>();
        if (image != null)
        {
            var sprite = image.sprite;
            if (sprite != null && sprite.IsAlive() && sprite.texture != null && sprite.texture.IsAlive())
            {
                texture = sprite.texture;
                m_SpriteRect = sprite.textureRect;
            }
        }
        else if (sceneObject.GetComponent<RawImage>() is { } raw)
        {
            m_Mode = MODE_RAW_IMAGE;
            // Render textures and other kinds count as none.
            texture = raw.texture is Texture2D t && t.IsAlive() ? t : null;
        }
        var id = texture != null ? texture.InstanceId : 0;
        m_Valid = texture != null;
        if (id != m_TextureInstanceID)
        {
            Uncount(m_TextureInstanceID);
            m_TextureInstanceID = id;
            if (texture != null)
            {
                if (!s_TextureCopies.ContainsKey(id)) s_TextureCopies[id] = ReadableCopy(texture);
                s_TextureCount[id] = (s_TextureCount.TryGetValue(id, out var n) ? n : 0) + 1;
            }
        }
        // Hits kept from the last pointer test may change.
        MarkSceneChanged();
    }

    private static void Uncount(int id)
    {
        if (id != 0 && s_TextureCount.TryGetValue(id, out var n)) s_TextureCount[id] = n - 1;
    }

    /// <summary>Draws the texture into a temporary target and reads it back into a new texture.</summary>
    private static Texture2D ReadableCopy(Texture2D source)
    {
        var previous = RenderTexture.active;
        var w = Math.Max(1, source.width);
        var h = Math.Max(1, source.height);
        var target = RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.Default, RenderTextureReadWrite.Linear);
        Gfx.Blit(source, target);
        RenderTexture.active = target;
        var copy = new Texture2D(w, h) { name = source.name + " (hit test)" };
        copy.ReadPixels(new Rect(0, 0, w, h), 0, 0);
        copy.Apply();
        RenderTexture.active = previous;
        RenderTexture.ReleaseTemporary(target);
        return copy;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        if (m_Threshold <= 0f) return true;
        if (m_Threshold > 1f) return false;
        if (!m_Valid || !s_TextureCopies.TryGetValue(m_TextureInstanceID, out var copy) || !copy.IsAlive()) return true;
        var rt = m_RectTransform;
        if (rt == null || !RectUtil.ScreenPointToLocalPointInRectangle(rt, screenPoint, eventCamera, out var local)) return false;
        var rect = graphic != null && graphic.IsAlive() ? graphic.GetPixelAdjustedRect() : rt.rect;
        var pivot = rt.pivot;
        var px = local.x + pivot.x * rect.width;
        var py = local.y + pivot.y * rect.height;
        float u, v;
        switch (m_Mode)
        {
            case MODE_IMAGE:
                // A rectangle of no width or height samples the sprite's first texel column or row.
                u = (m_SpriteRect.x + (rect.width > 0f ? px * m_SpriteRect.width / rect.width : 0f)) / copy.width;
                v = (m_SpriteRect.y + (rect.height > 0f ? py * m_SpriteRect.height / rect.height : 0f)) / copy.height;
                break;
            case MODE_RAW_IMAGE:
                u = px / copy.width;
                v = py / copy.height;
                break;
            default:
                return true;
        }
        return m_Threshold <= copy.GetPixelBilinearClamped(u, v).a;
    }

    protected override void OnDestroy()
    {
        m_Mode = 0;
        Uncount(m_TextureInstanceID);
        m_Valid = false;
        m_SpriteRect = default;
    }

    /// <summary>Destroys the copies no filter counts any more.</summary>
    public static void ClearUnusedCache()
    {
        var unused = new List<int>();
        foreach (var (id, n) in s_TextureCount)
            if (n <= 0) unused.Add(id);
        foreach (var id in unused)
        {
            s_TextureCount.Remove(id);
            if (s_TextureCopies.Remove(id, out var copy) && copy.IsAlive()) EngineObject.Destroy(copy);
        }
    }

    /// <summary>
    /// Empties the cache and destroys every copy; filters that still hold a texture accept every hit until
    /// their texture changes.
    /// </summary>
    public static void ClearAllCache()
    {
        foreach (var copy in s_TextureCopies.Values)
            if (copy.IsAlive()) EngineObject.Destroy(copy);
        s_TextureCopies.Clear();
        s_TextureCount.Clear();
        SceneChanges.Changed();
    }
}
