using System.Collections;
using Engine.Core;
using Engine.Mathematics;
using Engine.Net;
using Engine.Rendering;
using Engine.UI;
using GameEngine.Utils;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.UI;

/// <summary>
/// Shows on the UI image of its object an atlas sprite, a custom avatar or a web image fetched from an
/// address. Every address is downloaded once per run and shared by the images that show it; unused entries
/// are trimmed, and downloaded pictures are kept on disk. While an address loads, and when it fails, the
/// image shows an atlas sprite through the sprite manager.
/// </summary>
public sealed class UIImageAvatarLoader : Behaviour
{
    public const string COR_CORE_NAME = "UIImageAvatarLoader";
    public const string AVATAR_FOLDER = "/avatars";
    public const string IMAGE_FOLDER = "/webimgs";
    public const string FALLBACK_ATLAS = "Icon_PreSprite";
    public const string FALLBACK_SPRITE = "PreSprite_default";
    public const int MAX_CACHED_SPRITES = 50;
    public const int MAX_CACHED_IMAGES = 5;
    public const int TIMEOUT = 3;

    /// <summary>Largest body accepted from an address (far above any avatar); a longer one fails the load.</summary>
    public const long MAX_BODY_BYTES = 8 * 1024 * 1024;

    private const int OTHER_LIMIT = 10;
    private const int AUTO_TRIM_COUNT = 50;
    private const int AUTO_TRIM_TARGET = 20;

    private static readonly char[] INVALID_NAME_CHARS =
        ['\\', '/', ':', ';', '*', '?', '<', '>', '|', '@', '#', '$', '&', '(', ')', '\'', '"', '.', '+', '-'];

    private static string s_AvatarFolder = "";
    private static string s_ImageFolder = "";
    private static bool s_ConfigInited;
    private static readonly Dictionary<string, ImageInfo> s_CachedImages = new(StringComparer.Ordinal);

    /// <summary>Whether a disk copy may stand in for a download (only mini-game builds read them back).</summary>
    internal static bool readDiskCopies = Global.WX_MINIGAME;

    /// <summary>Set in the UI asset: no disk copy, and an unused entry is dropped at once.</summary>
    [Serialized] public bool m_NotCache;

    private ImageType m_ImageType = ImageType.GameSprite;
    private string? m_ImageUrl;
    private string? m_GameAtlasName;
    private string? m_GameSpriteName;
    private string? m_FallbackAtlasName;
    private string? m_FallbackSpriteName;
    private int m_InstanceId;
    private Image? m_Image;
    private bool m_Inited;

    /// <summary>The kind the image shows now.</summary>
    public ImageType imageType => m_ImageType;

    /// <summary>The address the image shows now, or null.</summary>
    public string? imageUrl => m_ImageUrl;

    /// <summary>The entries of this run by address (tests and diagnostics).</summary>
    internal static IReadOnlyDictionary<string, ImageInfo> cachedImages => s_CachedImages;

    protected override void Awake() => Init();

    protected override void OnDestroy() => Clear();

    private void Init()
    {
        if (m_Inited) return;
        m_Inited = true;
        m_InstanceId = InstanceId;
        m_Image = sceneObject.GetComponent<Image>();
    }

    // ---- Lua-facing ----------------------------------------------------------------------------------------

    /// <summary>Shows an atlas sprite.</summary>
    public void SetSprite(string atlasName, string spriteName, string fallbackAtlasName, string fallbackSpriteName)
    {
        Init();
        if (string.IsNullOrEmpty(atlasName) || string.IsNullOrEmpty(spriteName)) return;
        if (atlasName == m_GameAtlasName && spriteName == m_GameSpriteName) return;
        LetGo();
        m_ImageType = ImageType.GameSprite;
        m_ImageUrl = null;
        m_GameAtlasName = atlasName;
        m_GameSpriteName = spriteName;
        m_FallbackAtlasName = fallbackAtlasName;
        m_FallbackSpriteName = fallbackSpriteName;
        if (m_Image != null && m_Image.IsAlive())
            USpriteMgr.Instance.SetImageSprite(atlasName, spriteName, m_Image, fallbackAtlasName, fallbackSpriteName, null);
    }

    /// <summary>Shows a custom avatar, with an atlas sprite for an empty or failing address.</summary>
    public void SetCustomAvatar(string url, string fallbackAtlasName, string fallbackSpriteName)
    {
        Init();
        if (string.IsNullOrEmpty(url))
        {
            Clear();
            SetSprite(fallbackAtlasName, fallbackSpriteName, FALLBACK_ATLAS, FALLBACK_SPRITE);
            return;
        }
        ShowAddress(ImageType.Avatar, url, fallbackAtlasName, fallbackSpriteName);
    }

    /// <summary>Shows a web image; a failure shows the placeholder sprite. An empty address only clears the image.</summary>
    public void SetWebImage(string url)
    {
        Init();
        if (string.IsNullOrEmpty(url))
        {
            Clear();
            return;
        }
        ShowAddress(ImageType.WebImage, url, FALLBACK_ATLAS, FALLBACK_SPRITE);
    }

    /// <summary>The disk copy path of the current address's entry, or null.</summary>
    public string? GetLocalPath() =>
        m_ImageUrl != null && s_CachedImages.TryGetValue(m_ImageUrl, out var info) ? info.localPath : null;

    /// <summary>The pixel size of the image's current sprite rectangle; (0, 0) without a sprite.</summary>
    public void GetSpriteSize(out float width, out float height)
    {
        Init();
        var s = m_Image != null && m_Image.IsAlive() ? m_Image.sprite : null;
        if (s == null || !s.IsAlive())
        {
            width = height = 0f;
            return;
        }
        width = s.rect.width;
        height = s.rect.height;
    }

    /// <summary>Trims unused entries of one kind, oldest first, down towards the kind's limit minus <paramref name="targetCount"/>.</summary>
    public static void CleanCachedImages(ImageType imageType, int targetCount)
    {
        if (!s_ConfigInited) return;
        var unused = new List<ImageInfo>();
        foreach (var info in s_CachedImages.Values)
            if (info.imageType == imageType && info.refCount == 0) unused.Add(info);
        unused.Sort(ImageInfo.Compare);
        var limit = imageType switch
        {
            ImageType.Avatar => MAX_CACHED_SPRITES,
            ImageType.WebImage => MAX_CACHED_IMAGES,
            _ => OTHER_LIMIT,
        };
        var n = Math.Min(unused.Count, limit - targetCount);
        for (var i = 0; i < n; i++)
        {
            unused[i].Dispose();
            s_CachedImages.Remove(unused[i].url);
        }
    }

    /// <summary>Deletes every file directly inside the kind's disk folder; entries in memory stay.</summary>
    public static void DeleteLocalCachedImages(ImageType imageType)
    {
        SetupConfig();
        var folder = imageType switch
        {
            ImageType.Avatar => s_AvatarFolder,
            ImageType.WebImage => s_ImageFolder,
            _ => null,
        };
        if (folder == null) return;
        var files = FileUtils.GetFilesInFolder(folder, null, true);
        if (files == null) return;
        foreach (var f in files) FileUtils.DeleteFile(f);
    }

    /// <summary>The disk file name of an address: lower case, cut before ".jpg" or ".png", unsafe characters removed, the last 16 kept.</summary>
    internal static string GetFileName(string url)
    {
        var s = (url ?? "").ToLowerInvariant();
        var cut = s.IndexOf(".jpg", StringComparison.Ordinal);
        if (cut <= 0) cut = s.IndexOf(".png", StringComparison.Ordinal);
        if (cut > 0) s = s[..cut];
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
            if (Array.IndexOf(INVALID_NAME_CHARS, c) < 0) sb.Append(c);
        return sb.Length > 16 ? sb.ToString(sb.Length - 16, 16) : sb.ToString();
    }

    /// <summary>
    /// Disposes every entry and forgets the folders (shut-down and soft restart): loads in flight stop and
    /// their pictures are destroyed.
    /// </summary>
    [LuaHost.NoLuaExport]
    public static void Release()
    {
        foreach (var info in s_CachedImages.Values) info.Dispose();
        s_CachedImages.Clear();
        s_ConfigInited = false;
        if (CoroutineHelper.ExistsInstance() && CoroutineHelper.Instance.HasCore(COR_CORE_NAME))
            CoroutineHelper.Instance.DestroyCore(COR_CORE_NAME);
    }

    // ---- entries ------------------------------------------------------------------------------------------

    private static void SetupConfig()
    {
        if (s_ConfigInited) return;
        s_ConfigInited = true;
        s_AvatarFolder = FileUtils.root + AVATAR_FOLDER;
        s_ImageFolder = FileUtils.root + IMAGE_FOLDER;
        FileUtils.MakeSureDirExists(s_AvatarFolder);
        FileUtils.MakeSureDirExists(s_ImageFolder);
    }

    private void ShowAddress(ImageType kind, string url, string fallbackAtlasName, string fallbackSpriteName)
    {
        SetupConfig();
        if (url == m_ImageUrl) return;
        LetGo();
        m_ImageType = kind;
        m_ImageUrl = url;
        m_FallbackAtlasName = fallbackAtlasName;
        m_FallbackSpriteName = fallbackSpriteName;
        m_GameAtlasName = null;
        m_GameSpriteName = null;
        if (m_Image != null && m_Image.IsAlive())
            USpriteMgr.Instance.SetImageSprite(FALLBACK_ATLAS, FALLBACK_SPRITE, m_Image, FALLBACK_ATLAS, FALLBACK_SPRITE, null);
        if (s_CachedImages.TryGetValue(url, out var info))
        {
            Take(info);
            return;
        }
        info = new ImageInfo
        {
            imageType = kind,
            url = url,
            notCache = m_NotCache,
            downloading = true,
        };
        if (!m_NotCache)
            info.localPath = (kind == ImageType.Avatar ? s_AvatarFolder : s_ImageFolder) + "/" + GetFileName(url);
        s_CachedImages[url] = info;
        Take(info);
        StartLoad(info);
    }

    /// <summary>
    /// Counts this image as a user of the entry and shows what it has. A failed entry shows the fallback at once
    /// and is loaded again, so a failure that has passed (a network drop) does not hide the picture for the run.
    /// </summary>
    private void Take(ImageInfo info)
    {
        info.refCount++;
        info.lastRefTime = TimeHelper.curRealtime;
        if (info.sprite != null)
        {
            ShowResult(info.sprite);
            return;
        }
        if (info.loadFailed) ShowResult(null);
        (info.trackedLoaders ??= new Dictionary<int, UIImageAvatarLoader>())[m_InstanceId] = this;
        if (info.loadFailed && !info.downloading)
        {
            info.loadFailed = false;
            info.downloading = true;
            StartLoad(info);
        }
    }

    private void LetGo()
    {
        if (m_ImageUrl == null || !s_CachedImages.TryGetValue(m_ImageUrl, out var info)) return;
        info.refCount--;
        info.trackedLoaders?.Remove(m_InstanceId);
        if (m_NotCache && info.refCount < 1)
        {
            info.Dispose();
            s_CachedImages.Remove(info.url);
        }
    }

    private void Clear()
    {
        if (m_Image != null && m_Image.IsAlive())
        {
            CancelPlaceholder();
            m_Image.sprite = null;
        }
        LetGo();
        m_ImageType = ImageType.GameSprite;
        m_ImageUrl = null;
        m_GameAtlasName = null;
        m_GameSpriteName = null;
        m_FallbackAtlasName = null;
        m_FallbackSpriteName = null;
    }

    /// <summary>Withdraws the placeholder request, so a late placeholder atlas does not cover what is shown.</summary>
    private void CancelPlaceholder()
    {
        if (USpriteMgr.ExistsInstance) USpriteMgr.Instance.CancelSetImageSprite(FALLBACK_ATLAS, FALLBACK_SPRITE, m_Image!);
    }

    /// <summary>A sprite goes on the image directly; none (a failure) shows the fallback sprite.</summary>
    private void ShowResult(Sprite? sprite)
    {
        if (m_Image == null || !m_Image.IsAlive()) return;
        if (sprite != null)
        {
            CancelPlaceholder();
            m_Image.sprite = sprite;
            return;
        }
        if (string.IsNullOrEmpty(m_FallbackAtlasName) || string.IsNullOrEmpty(m_FallbackSpriteName)) return;
        CancelPlaceholder();
        USpriteMgr.Instance.SetImageSprite(m_FallbackAtlasName, m_FallbackSpriteName, m_Image, m_FallbackAtlasName, m_FallbackSpriteName, null);
    }

    private static void StartLoad(ImageInfo info)
    {
        var networkRequired = info.notCache || info.localPath == null || !FileUtils.IsFileExists(info.localPath);
        info.loadCoroutine = CoroutineHelper.Instance.StartCoroutine(COR_CORE_NAME, Load(info, networkRequired));
        AutoTrim();
    }

    private static void AutoTrim()
    {
        var n = 0;
        foreach (var info in s_CachedImages.Values)
            if (info.imageType is ImageType.Avatar or ImageType.WebImage) n++;
        if (n >= AUTO_TRIM_COUNT) CleanCachedImages(ImageType.Avatar, AUTO_TRIM_TARGET);
    }

    private static IEnumerator Load(ImageInfo info, bool networkRequired)
    {
        BaseLogger.Info("begin load avatar image: " + info.url);
        if (readDiskCopies && !networkRequired && info.localPath != null)
        {
            var bytes = FileUtils.ReadBinFile(info.localPath);
            var copy = bytes == null ? null : RenderingModule.TextureFromImageBytes(bytes, false);
            if (copy != null)
            {
                BaseLogger.Info("load avatar image succeed: " + info.localPath);
                Finish(info, copy);
                yield break;
            }
            // An unreadable or damaged copy is never shown: it goes, and the address is fetched again.
            FileUtils.DeleteFile(info.localPath);
            networkRequired = true;
        }
        if (!IsWebAddress(info.url))
        {
            Finish(info, null);
            yield break;
        }
        var request = TextureDownload.Get(info.url, readable: false);
        request.timeout = TIMEOUT;
        request.maxBodyBytes = MAX_BODY_BYTES;
        info.request = request;
        yield return request.Send();
        info.request = null;
        using (request)
        {
            var texture = request.result == WebResult.Success ? request.GetResult<Texture2D>() : null;
            if (texture == null)
            {
                Finish(info, null);
                yield break;
            }
            Finish(info, texture);
            if (networkRequired && !info.notCache && info.localPath != null && request.bytes is { } raw)
            {
                if (FileUtils.CreateBinFile(info.localPath, raw))
                    BaseLogger.Info("download avatar image succeed: " + info.url + " -> " + info.localPath);
            }
            else if (!networkRequired)
                BaseLogger.Info("load avatar image succeed: " + info.url);
        }
    }

    /// <summary>Only http(s) addresses are fetched: an address from outside must not reach local files.</summary>
    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Ends a load: every waiting image gets the sprite, or its fallback when there is no texture.</summary>
    internal static void Finish(ImageInfo info, Texture2D? texture)
    {
        info.loadCoroutine = null;
        info.downloading = false;
        Sprite? sprite = null;
        if (texture != null)
        {
            sprite = Guard.Eval(info, () => Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f)), null);
            if (sprite == null) EngineObject.DestroyNow(texture);
        }
        var waiting = info.trackedLoaders;
        info.trackedLoaders = null;
        if (sprite != null)
        {
            sprite.name = info.url;
            info.texture = texture;
            info.sprite = sprite;
            info.loadFailed = false;
        }
        else
        {
            info.loadFailed = true;
            BaseLogger.Info("load avatar image failed: " + info.url);
        }
        if (waiting == null) return;
        foreach (var loader in waiting.Values)
            if (loader.IsAlive()) Guard.Run(loader, () => loader.ShowResult(sprite));
    }
}
