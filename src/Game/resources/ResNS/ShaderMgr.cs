using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Plugins;
using Plugins.Base;
using Plugins.Common;

namespace GameEngine.ResNS;

/// <summary>
/// The shader bundle (kept loaded, its variants warmed up) and the shader list, with lookup by name and a
/// default fallback. Filled by the launcher's start-up and released at shut-down.
/// </summary>
public sealed class ShaderMgr
{
    public const string DEFAULT_SHADER_NAME = "Vosk/Vosk-ObjFog";
    public const string AB_NAME = "shader/AllShader.assetbundle";
    public const string VARIANT_NAME = "SLGShaderVariants";
    private const string MaterialFolder = "assets/resources/shader/";

    private static ShaderMgr? s_Instance;

    private Bundle? m_AssetBundle;
    private AssetLoadDict? m_ShaderDict;
    private Action? m_OnLoaded;

    public static ShaderMgr Instance => s_Instance ??= new ShaderMgr();

    /// <summary>Whether shaders come from bundles (always in this build).</summary>
    private static bool BundlesInUse => Global.LOAD_ASSETBUNDLE;

    /// <summary>Disposes the instance, when there is one, and forgets it.</summary>
    public static void Release()
    {
        s_Instance?.Dispose();
        s_Instance = null;
    }

    /// <summary>Loads the shader bundle and the shader list; <paramref name="onLoaded"/> runs once the list answered, whatever the outcome.</summary>
    public IEnumerator InitShaders(Action? onLoaded)
    {
        if (BundlesInUse)
        {
            m_OnLoaded = onLoaded;
            var load = SimBundleLoad.Start(AB_NAME);
            if (!load.answered) yield return load.wait;
            if (load.bundle is Bundle bundle)
            {
                m_AssetBundle = bundle;
                bundle.LoadAsset<ShaderVariantSet>(VARIANT_NAME)?.WarmUp();
            }
            else
            {
                BaseLogger.Error("Load AllShader Error!");
            }

            m_ShaderDict = new AssetLoadDict();
            var listLoad = m_ShaderDict.Load(DriverCommPaths.ShaderListFileResPath, OnShaderListLoaded);
            if (listLoad != null) yield return listLoad;
        }
        else
        {
            onLoaded?.Invoke();
        }
        yield return null;
    }

    private void OnShaderListLoaded(bool result, object? param)
    {
        var onLoaded = m_OnLoaded;
        m_OnLoaded = null;
        try
        {
            onLoaded?.Invoke();
        }
        catch (Exception e)
        {
            BaseLogger.Error("ShaderManager OnShaderListLoaded onLoaded callback error {0}", e.Message);
        }
    }

    /// <summary>The listed shader of that name, else the engine's, else the listed default; null (logged) when none is found.</summary>
    public Shader? FindShader(string? shaderName)
    {
        Shader? shader;
        if (m_ShaderDict != null)
        {
            shader = m_ShaderDict.GetAsset<Shader>(shaderName);
            if (shader == null)
            {
                BaseLogger.Warning("在ShaderList中找不到shader：{0}", shaderName ?? "");
                shader = EngineShader(shaderName);
                if (shader == null)
                {
                    shader = m_ShaderDict.GetAsset<Shader>(DEFAULT_SHADER_NAME);
                    if (shader == null) BaseLogger.Error("找不到shader：{0}，默认的shader也找不到：{1}", shaderName ?? "", DEFAULT_SHADER_NAME);
                    else BaseLogger.Warning("找不到shader：{0}，使用默认的shader【{1}】代替", shaderName ?? "", DEFAULT_SHADER_NAME);
                }
            }
        }
        else
        {
            shader = EngineShader(shaderName);
        }
        if (shader == null) BaseLogger.Error("找不到shader：{0}", shaderName ?? "");
        return shader;
    }

    private static Shader? EngineShader(string? name) => name == null ? null : Shader.Find(name);

    /// <summary>The material "assets/resources/shader/&lt;lower name&gt;.mat" of the shader bundle, or null.</summary>
    public Material? GetMaterial(string? name)
    {
        if (m_AssetBundle == null || !m_AssetBundle.isOpen || name == null) return null;
        return m_AssetBundle.LoadAsset<Material>(MaterialFolder + name.ToLowerInvariant() + ".mat");
    }

    /// <summary>Destroys the shader list and unloads the shader bundle with its objects.</summary>
    public void Dispose()
    {
        m_ShaderDict?.Destroy();
        m_ShaderDict = null;
        if (m_AssetBundle != null)
        {
            m_AssetBundle.Unload(true);
            m_AssetBundle = null;
        }
        m_OnLoaded = null;
    }
}
