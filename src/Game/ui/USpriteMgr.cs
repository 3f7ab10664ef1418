using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameEngine.ResNS.Atlas;
using Plugins.Base;

namespace GameEngine.UI;

/// <summary>
/// Every UI sprite by (atlas, sprite). Loaded atlases are name-to-sprite dictionaries owned here; an image whose
/// atlas is not loaded shows the placeholder at once and gets the real sprite (or its fallback) when the atlas
/// arrives, requests applied in the order they were made. Atlases pre-loaded at start-up are adopted by
/// <see cref="InitAtlas"/> or by the first request for them.
/// </summary>
public sealed class USpriteMgr
{
    public const string FALLBACK_ATLAS = "Icon_PreSprite";
    public const string FALLBACK_ID = "PreSprite_default";
    private const string BundlePostfix = ".assetbundle";
    private const string DefaultBasePath = "UI/Atlas/asset/";

    private static USpriteMgr? s_Instance;

    /// <summary>The atlases start-up loads ahead of use, in this order.</summary>
    public static string[] PreLoadedAtlases =
        ["Global_Common", "Global_Board", "Global_Hero", "Global_RichText", "Global_Main", "Global_Face"];

    private string _atlasBasePath = DefaultBasePath;
    private readonly string _atlasThemePackMapBasePath = DefaultBasePath;
    private readonly Dictionary<string, AtlasAssetLoadDict> m_AtlasDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ImageCachedInfoList> _imageInfoListDict = new(StringComparer.Ordinal);
    private readonly GameEngine.ResNS.AssetLoadDict.LoadHandle _onComplete;
    private bool m_Inited;
    private bool m_InitLoaded;
    private List<string>? m_DependAtlasNames;
    private List<string>? m_UndependAtlasNames;

    private USpriteMgr() => _onComplete = OnLoadUIAtlasComplete;

    public static USpriteMgr Instance => s_Instance ??= new USpriteMgr();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>The folder prefixed atlas names load from.</summary>
    public string atlasBasePath => _atlasBasePath;

    /// <summary>Destroys the instance (loaded atlases unloaded, waiting requests dropped) and forgets it.</summary>
    public static void Release()
    {
        var m = s_Instance;
        s_Instance = null;
        m?.Destroy();
    }

    public void SetAtlasBasePath(string basePath)
    {
        basePath ??= "";
        BaseLogger.Assert(basePath.EndsWith('/'), "USpriteMgr.SetAtlasBasePath: '{0}' does not end with '/'", basePath);
        _atlasBasePath = basePath;
    }

    /// <summary>The bundle of an atlas name: a part before the first "|" is a folder prefix in front of the base path.</summary>
    public string GetAtlasPath(string atlasName)
    {
        var bar = atlasName.IndexOf('|');
        if (bar < 0) return _atlasThemePackMapBasePath + atlasName + BundlePostfix;
        return atlasName[..bar] + _atlasBasePath + atlasName[(bar + 1)..] + BundlePostfix;
    }

    /// <summary>Pre-loads both lists once; every call ends by yielding true once.</summary>
    public IEnumerator PrepareAtlas(string[]? dependAtlasNames, string[]? undependAtlasNames, Action? onOneLoaded)
    {
        if (!m_Inited)
        {
            m_Inited = true;
            m_DependAtlasNames = dependAtlasNames == null ? null : [.. dependAtlasNames];
            m_UndependAtlasNames = undependAtlasNames == null ? null : [.. undependAtlasNames];
            var paths = new List<string?>();
            foreach (var n in (dependAtlasNames ?? []).Concat(undependAtlasNames ?? []))
                paths.Add(n == null ? null : _atlasThemePackMapBasePath + n + BundlePostfix);
            yield return UIResLoadMgr.Instance.PrepareAtlasRes(paths, onOneLoaded);
            if (!ReferenceEquals(s_Instance, this)) yield break;
            m_InitLoaded = true;
        }
        yield return true;
    }

    /// <summary>Turns the pre-loaded bundles not yet taken by a request into atlas dictionaries.</summary>
    public void InitAtlas()
    {
        if (!m_InitLoaded) return;
        foreach (var list in new[] { m_DependAtlasNames, m_UndependAtlasNames })
        {
            if (list == null) continue;
            foreach (var name in list)
            {
                if (name == null || m_AtlasDict.ContainsKey(name)) continue;
                var path = _atlasThemePackMapBasePath + name + BundlePostfix;
                var bundle = UIResLoadMgr.Instance.PopAtlasRes(path);
                if (bundle == null) continue;
                var dict = new AtlasAssetLoadDict();
                dict.SetRes(bundle, Path.GetFileNameWithoutExtension(path), null, true);
                m_AtlasDict[name] = dict;
            }
        }
        m_DependAtlasNames = null;
        m_UndependAtlasNames = null;
    }

    /// <summary>A sprite of a loaded atlas; never loads, never logs.</summary>
    public Sprite? GetSprite(string? atlasName, string? spriteName)
    {
        if (atlasName == null || spriteName == null || !m_AtlasDict.TryGetValue(atlasName, out var d)) return null;
        return d.GetAsset<Sprite>(spriteName);
    }

    /// <summary>The atlas's material (the asset atlas + "_mat"), or null.</summary>
    public Material? GetMat(string? atlasName)
    {
        if (atlasName == null || !m_AtlasDict.TryGetValue(atlasName, out var d)) return null;
        return d.GetAsset<Material>(atlasName + "_mat");
    }

    /// <summary>
    /// Adds a sprite, by its name, to an atlas filled by hand (tests, tools, and pictures a script takes from a
    /// view it loaded); a bundle-loaded atlas is left alone.
    /// </summary>
    public void AddSprite(string atlasName, Sprite? sprite)
    {
        if (string.IsNullOrEmpty(atlasName) || sprite == null) return;
        HandFilled(atlasName)?.Put(sprite.name, sprite);
    }

    /// <summary>Sets (or with null removes) the material of an atlas filled by hand.</summary>
    [LuaHost.NoLuaExport]
    public void SetMat(string atlasName, Material? material)
    {
        if (string.IsNullOrEmpty(atlasName)) return;
        var d = HandFilled(atlasName);
        if (material == null) d?.Drop(atlasName + "_mat");
        else d?.Put(atlasName + "_mat", material);
    }

    private HandFilledAtlas? HandFilled(string atlasName)
    {
        if (!m_AtlasDict.TryGetValue(atlasName, out var d))
        {
            // A hand-filled atlas counts as loaded: requests waiting for a load of it keep waiting for that load.
            if (_imageInfoListDict.ContainsKey(atlasName)) return null;
            m_AtlasDict[atlasName] = d = new HandFilledAtlas();
        }
        return d as HandFilledAtlas;
    }

    /// <summary>An atlas dictionary filled by hand rather than from a bundle.</summary>
    private sealed class HandFilledAtlas : AtlasAssetLoadDict
    {
        public void Put(string name, EngineObject asset) => _assetDict[name] = asset;

        public void Drop(string name) => _assetDict.Remove(name);

        public override void Destroy() => _assetDict.Clear();
    }

    /// <summary>Whether the atlas is loaded (a dictionary is registered).</summary>
    public bool IsAtlasLoaded(string? atlasName) => atlasName != null && m_AtlasDict.ContainsKey(atlasName);

    public void SetImageSprite(string atlasName, string id, Image curImg, string? defaultName, string? defaultId, Action? loadCompleteCb)
    {
        if (atlasName == null || id == null || !EngineObject.IsAlive(curImg))
        {
            BaseLogger.Warning("USpriteMgr.SetImageSprite: missing atlas, sprite or image ({0} : {1})", atlasName ?? "", id ?? "");
            return;
        }
        if (m_AtlasDict.TryGetValue(atlasName, out var dict))
        {
            var sprite = dict.GetAsset<Sprite>(id);
            if (sprite == null)
            {
                sprite = GetSprite(defaultName, defaultId);
                WarnMissing(atlasName, id, curImg.sceneObject);
            }
            if (sprite == null) return;
            curImg.sprite = sprite;
            var mat = GetMat(atlasName);
            if (mat != null) curImg.material = mat;
            Invoke(loadCompleteCb);
            return;
        }
        var placeholder = GetSprite(FALLBACK_ATLAS, FALLBACK_ID);
        if (placeholder != null) curImg.sprite = placeholder;
        var pmat = GetMat(FALLBACK_ATLAS);
        if (pmat != null) curImg.material = pmat;
        Enqueue(atlasName, new ImageCachedInfo { id = id, img = curImg, loadCompleteCb = loadCompleteCb, default_id = defaultId });
    }

    /// <summary>
    /// As <see cref="SetImageSprite"/> for a scene object's sprite renderer; here <paramref name="defaultId"/> is the
    /// placeholder sprite in the placeholder atlas and <paramref name="defaultName"/> the fallback inside the atlas.
    /// </summary>
    public void SetObjSprite(string atlasName, string id, SceneObject obj, string? defaultName, string? defaultId, Action? loadCompleteCb)
    {
        var renderer = obj.IsAlive() ? obj.GetComponent<SpriteRenderer>() : null;
        if (renderer == null)
        {
            BaseLogger.Error("[" + (obj?.name ?? "null") + "]控件中不存在SpriteRenderer");
            return;
        }
        if (atlasName == null || id == null) return;
        if (m_AtlasDict.TryGetValue(atlasName, out var dict))
        {
            var sprite = dict.GetAsset<Sprite>(id);
            if (sprite == null)
            {
                sprite = defaultName == null ? null : dict.GetAsset<Sprite>(defaultName);
                WarnMissing(atlasName, id, obj);
            }
            if (sprite == null) return;
            renderer.sprite = sprite;
            Invoke(loadCompleteCb);
            return;
        }
        var placeholder = GetSprite(FALLBACK_ATLAS, defaultId);
        if (placeholder != null) renderer.sprite = placeholder;
        Enqueue(atlasName, new ImageCachedInfo { id = id, spr = renderer, loadCompleteCb = loadCompleteCb, default_id = defaultName });
    }

    /// <summary>Withdraws the first waiting request for this sprite and image that was made without a callback.</summary>
    public void CancelSetImageSprite(string atlasName, string id, Image curImg)
    {
        if (atlasName == null || !_imageInfoListDict.TryGetValue(atlasName, out var list)) return;
        var probe = new ImageCachedInfo { id = id ?? "", img = curImg };
        var i = list.infos.FindIndex(probe.Equals);
        if (i >= 0) list.infos.RemoveAt(i);
    }

    /// <summary>Drops every waiting request; the loads go on.</summary>
    public void CancelAllSetImageSprite()
    {
        foreach (var list in _imageInfoListDict.Values) list.infos.Clear();
    }

    /// <summary>Drops the atlas's waiting requests and in-flight entry, and unloads it when loaded.</summary>
    public void TryReleaseAtlas(string atlas_name)
    {
        if (atlas_name == null) return;
        _imageInfoListDict.Remove(atlas_name);
        if (m_AtlasDict.Remove(atlas_name, out var dict)) dict.Destroy();
    }

    /// <summary>Number of atlases loaded and in flight (for tests and diagnostics).</summary>
    public (int loaded, int loading) AtlasCounts => (m_AtlasDict.Count, _imageInfoListDict.Count);

    /// <summary>Cancels the waiting requests and unloads every loaded atlas; loads in flight are destroyed when they complete.</summary>
    public void Destroy()
    {
        CancelAllSetImageSprite();
        _imageInfoListDict.Clear();
        foreach (var d in m_AtlasDict.Values) d.Destroy();
        m_AtlasDict.Clear();
        m_Inited = false;
        m_InitLoaded = false;
        m_DependAtlasNames = null;
        m_UndependAtlasNames = null;
    }

    private void Enqueue(string atlasName, ImageCachedInfo info)
    {
        if (_imageInfoListDict.TryGetValue(atlasName, out var list))
        {
            if (!list.infos.Contains(info)) list.infos.Add(info);
            return;
        }
        var dict = new AtlasAssetLoadDict();
        list = new ImageCachedInfoList { atalsName = atlasName, alDict = dict };
        list.infos.Add(info);
        _imageInfoListDict[atlasName] = list;
        Forget(ref m_DependAtlasNames, atlasName);
        Forget(ref m_UndependAtlasNames, atlasName);
        var path = GetAtlasPath(atlasName);
        var info2 = new AtlasInfo(atlasName, dict);
        var held = UIResLoadMgr.Instance.PopAtlasRes(path);
        if (held != null) dict.SetRes(held, Path.GetFileNameWithoutExtension(path), _onComplete, true, info2);
        else dict.Load(path, _onComplete, true, info2);
    }

    private static void Forget(ref List<string>? list, string name)
    {
        if (list == null) return;
        list.RemoveAll(n => n == name);
        if (list.Count == 0) list = null;
    }

    /// <summary>A filled dictionary arrives: register it and serve its waiting requests in order.</summary>
    private void OnLoadUIAtlasComplete(bool result, object? param)
    {
        if (param is not AtlasInfo info) return;
        if (!ReferenceEquals(s_Instance, this) || !_imageInfoListDict.TryGetValue(info.atlasName, out var list))
        {
            BaseLogger.Warning("isInit({0}), {1} OnLoadUIAtlasComplete no ImageCacheInfoList, delete AssetLoadDict", m_Inited, info.atlasName);
            info.alDict.Destroy();
            return;
        }
        if (!ReferenceEquals(list.alDict, info.alDict))
        {
            // A load superseded by a release and a new request: the current entry waits for its own load.
            info.alDict.Destroy();
            return;
        }
        BaseLogger.Assert(!m_AtlasDict.ContainsKey(info.atlasName), "USpriteMgr: atlas {0} is already registered", info.atlasName);
        if (m_AtlasDict.Remove(info.atlasName, out var old) && !ReferenceEquals(old, info.alDict)) old.Destroy();
        m_AtlasDict[info.atlasName] = info.alDict;
        var mat = GetMat(info.atlasName);
        foreach (var req in list.infos.ToArray())
        {
            var img = req.img != null && req.img.IsAlive() ? req.img : null;
            var spr = req.spr != null && req.spr.IsAlive() ? req.spr : null;
            if (img == null && spr == null) continue;
            var sprite = info.alDict.GetAsset<Sprite>(req.id);
            if (sprite != null)
            {
                if (img != null)
                {
                    img.sprite = sprite;
                    if (mat != null) img.material = mat;
                }
                else spr!.sprite = sprite;
                Invoke(req.loadCompleteCb);
                continue;
            }
            if (req.default_id != null)
            {
                var fallback = info.alDict.GetAsset<Sprite>(req.default_id);
                if (img != null)
                {
                    if (SpriteName(img.sprite) != req.default_id && fallback != null)
                    {
                        img.sprite = fallback;
                        if (mat != null) img.material = mat;
                        Invoke(req.loadCompleteCb);
                    }
                }
                else if (SpriteName(spr!.sprite) != req.default_id && fallback != null)
                {
                    spr.sprite = fallback;
                    Invoke(req.loadCompleteCb);
                }
            }
            BaseLogger.Info("Set Sprite error, id is {0}", req.id);
        }
        _imageInfoListDict.Remove(info.atlasName);
    }

    /// <summary>A sprite's name as the atlas lists it (the copy's "(Clone)" cut off).</summary>
    private static string? SpriteName(Sprite? s)
    {
        var n = s?.name;
        return n != null && n.EndsWith("(Clone)", StringComparison.Ordinal) ? n[..^7] : n;
    }

    private static void WarnMissing(string atlasName, string id, SceneObject? obj) =>
        BaseLogger.Warning("{0} 图集里 {1} 不存在 [{2} : {3}]", atlasName, id, obj?.name ?? "", obj?.InstanceId ?? 0);

    private static void Invoke(Action? cb)
    {
        if (cb == null) return;
        try
        {
            cb();
        }
        catch (Exception e)
        {
            BaseLogger.Error("USpriteMgr: sprite callback failed ({0})", e.Message);
        }
    }
}
