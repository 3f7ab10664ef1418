using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameEngine.ResNS;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.UI;

/// <summary>
/// The mask a window lies on: nothing, a darkened sprite, or a blurred snapshot of the UI or of the 3D scene,
/// taken once when the kind is set. The snapshot is rendered at a reduced size, blurred in passes and shown
/// through the mask image with brightness, saturation and contrast.
/// </summary>
public sealed class UIMask : Behaviour
{
    public const string BLUR_SHADER_NAME = "Mirv/UI/GaussianBlur";
    public const string MASK_ATLAS = "Global_Common";
    public const string MASK_SPRITE = "zezao";

    public Shader? gaussianBlurShader;
    private Material? gaussianBlurMaterial;
    public int iterations = 1;
    public float blurSpread = 2f;
    public int downSample = 2;
    public float brightness = 0.8f;
    public float saturation = 1f;
    public float contrast = 1f;
    public int maskType;

    private Image? mMaskBg;
    private Sprite? mMaskSprite;
    private RenderTexture? texture;

    /// <summary>The blur material (made on first use), or null when the shader is missing or unusable.</summary>
    public Material? material => GetMaterial();

    /// <summary>The blurred snapshot of the last capture.</summary>
    internal RenderTexture? snapshot => texture;

    internal Image? maskImage => mMaskBg;

    protected override void Awake()
    {
        CheckResourceAndComponent();
        var m = GetMaterial();
        if (m != null) ApplyLook(m);
    }

    /// <summary>Finds (or adds, with the plain mask sprite) the mask image and puts a raycaster on the canvas above.</summary>
    public void CheckResourceAndComponent()
    {
        mMaskBg = sceneObject.GetComponent<Image>();
        if (mMaskBg == null)
        {
            mMaskBg = sceneObject.AddComponent<Image>();
            mMaskBg.type = Image.Type.Sliced;
            var sprites = USpriteMgr.ExistsInstance ? USpriteMgr.Instance : null;
            var sprite = sprites != null && sprites.IsAtlasLoaded(MASK_ATLAS) ? sprites.GetSprite(MASK_ATLAS, MASK_SPRITE) : null;
            if (sprite != null)
            {
                mMaskSprite = sprite;
                mMaskBg.sprite = sprite;
            }
            else
            {
                BaseLogger.Error(string.Format("图集{0}中不存在资源{1},请检查 UIMask 中 CheckResourceAndComponent", MASK_ATLAS, MASK_SPRITE));
            }
            mMaskBg.color = new Engine.Mathematics.Color(0, 0, 0, 1);
        }
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        if (canvas != null && canvas.sceneObject.GetComponent<UIRaycaster>() == null) canvas.sceneObject.AddComponent<UIRaycaster>();
    }

    /// <summary>Shows the kind of mask at <paramref name="type"/> ("None" leaves the screen as it is).</summary>
    public void SetMaskType(int type)
    {
        switch (UIMaskType.NameOf(type))
        {
            case "Normal":
                SetNormalBg();
                break;
            case "Blur":
            case "Blur3d":
                CaptureCamera(UIMaskType.Names[type]);
                break;
        }
        maskType = type;
    }

    public void EditOnInspector() => SetMaskType(maskType);

    /// <summary>The mask image shows the plain mask sprite, without material.</summary>
    public void SetNormalBg()
    {
        if (mMaskSprite == null || mMaskBg == null) return;
        mMaskBg.enabled = true;
        mMaskBg.sprite = mMaskSprite;
        mMaskBg.material = null!;
    }

    /// <summary>Renders the UI camera ("Blur") or the 3D camera ("Blur3d") once, blurs it and shows it.</summary>
    public void CaptureCamera(string maskTypeName)
    {
        var m = GetMaterial();
        if (m == null)
        {
            BaseLogger.Error("Shader丢失或者不可用");
            return;
        }
        var divisor = Math.Max(1, downSample);
        // The usable size while the screen fitting runs, else the surface.
        var fitted = ScreenHelper.ExistsInstance && ScreenHelper.Width > 0 && ScreenHelper.Height > 0;
        var w = Math.Max(1, (fitted ? ScreenHelper.Width : Screen.width) / divisor);
        var h = Math.Max(1, (fitted ? ScreenHelper.Height : Screen.height) / divisor);
        Camera? camera = null;
        if (maskTypeName == "Blur3d") camera = SceneObject.Find("3DCamera")?.GetComponent<Camera>();
        camera ??= SceneObject.Find("UICamera")?.GetComponent<Camera>();

        var rendered = RenderTexture.GetTemporary(w, h, 24);
        rendered.filterMode = FilterMode.Bilinear;
        if (camera != null)
        {
            var own = camera.targetTexture;
            camera.targetTexture = rendered;
            camera.Render();
            camera.targetTexture = own;
        }
        if (texture == null) texture = RenderTexture.GetTemporary(w, h, 24);
        else texture.DiscardContents();

        var current = RenderTexture.GetTemporary(w, h, 0);
        Gfx.Blit(rendered, current);
        for (var i = 0; i < iterations; i++)
        {
            m.SetFloat("_BlurSize", blurSpread * i + 1f);
            var next = RenderTexture.GetTemporary(w, h, 0);
            Gfx.Blit(current, next, m, 0);
            RenderTexture.ReleaseTemporary(current);
            current = next;
        }
        Gfx.Blit(current, texture);
        RenderTexture.ReleaseTemporary(current);
        RenderTexture.ReleaseTemporary(rendered);

        if (mMaskBg == null) return;
        mMaskBg.enabled = true;
        mMaskBg.material = m;
        m.SetTexture("_MainTex", texture);
        ApplyLook(m);
        if (mMaskSprite == null && mMaskBg.sprite != null) mMaskSprite = mMaskBg.sprite;
        mMaskBg.sprite = null;
    }

    /// <summary>Hides the mask image and removes its material.</summary>
    [LuaHost.NoLuaExport]
    public void Clear()
    {
        if (mMaskBg == null) return;
        mMaskBg.enabled = false;
        mMaskBg.material = null!;
    }

    protected override void OnDestroy()
    {
        if (mMaskBg != null && !mMaskBg.IsDestroyed)
        {
            mMaskBg.material = null!;
            mMaskBg.sprite = null;
        }
        if (texture != null) RenderTexture.ReleaseTemporary(texture);
        texture = null;
        if (gaussianBlurMaterial != null) EngineObject.Destroy(gaussianBlurMaterial);
        gaussianBlurMaterial = null;
        gaussianBlurShader = null;
    }

    private void ApplyLook(Material m)
    {
        m.SetFloat("_Brightness", brightness);
        m.SetFloat("_Saturation", saturation);
        m.SetFloat("_Contrast", contrast);
    }

    private Material? GetMaterial()
    {
        if (gaussianBlurShader == null)
        {
            gaussianBlurShader = ShaderMgr.Instance.FindShader(BLUR_SHADER_NAME);
            if (gaussianBlurShader == null || gaussianBlurShader.name != BLUR_SHADER_NAME)
            {
                gaussianBlurShader = null;
                BaseLogger.Error("找不到GaussianBlur.shader1");
                return null;
            }
        }
        if (!gaussianBlurShader.isSupported)
        {
            BaseLogger.Error("找不到GaussianBlur.shader2");
            return null;
        }
        if (gaussianBlurMaterial != null && !gaussianBlurMaterial.IsDestroyed && ReferenceEquals(gaussianBlurMaterial.shader, gaussianBlurShader))
            return gaussianBlurMaterial;
        gaussianBlurMaterial = new Material(gaussianBlurShader);
        return gaussianBlurMaterial;
    }
}
