/*
 * Checks UIMask, which puts either a plain sprite or a blurred camera snapshot on an Image. Adding
 * the component already looks up its sprite, shader and neighbouring components and logs what is
 * missing; SetMaskType then switches between the looks. The tests read the results from the image,
 * the material's properties, the snapshot and the captured log lines.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;
using Plugins.Base;

namespace Game.Tests.UI;

/// <summary>Background masks: the plain sprite, blurred snapshots of a camera, and the errors of missing pieces.</summary>
[Collection("Engine")]
public sealed class UIMaskTests : UIFixture
{
    private readonly List<string> _logged = new();
    /// <summary>
    /// Held so that Dispose can unregister this very delegate.
    /// </summary>
    private readonly BaseLogger.LogMsgCallback _onLog;

    public UIMaskTests()
    {
        _onLog = (m, _) => _logged.Add(m);
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ALL;
        BaseLogger.RegisterLogMsgCallback(_onLog);
    }

    public override void Dispose()
    {
        BaseLogger.UnRegisterLogMsgCallback(_onLog);
        base.Dispose();
    }

    /// <summary>
    /// The passes do nothing, since the tests read only the values handed to the material and never
    /// the blurred pixels.
    /// </summary>
    private static Shader BlurShader() =>
        new(UIMask.BLUR_SHADER_NAME, 3000, null, null, [new SubShader(0, [new ShaderPass("void main(){}", "void main(){}")])]);

    private static Sprite MaskSprite()
    {
        var t = new Texture2D(4, 4);
        return Sprite.Create(t, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The Image and its sprite must be there before UIMask is added, because the mask does its
    /// set-up while being added. The shader can follow, as long as it is set before the first blur.
    /// </summary>
    private UIMask Mask(bool ownSprite, Shader? shader)
    {
        var rt = Rect("mask", new Vector2(720, 1280));
        if (ownSprite) rt.sceneObject.AddComponent<Image>().sprite = MaskSprite();
        var mask = rt.sceneObject.AddComponent<UIMask>();
        if (shader != null) mask.gaussianBlurShader = shader;
        return mask;
    }

    [Fact]
    public void Without_the_common_atlas_or_the_blur_shader_the_mask_logs_and_stays_as_it_was()
    {
        // A canvas of its own, without a raycaster, shows that the mask adds one. The fixture's
        // canvas already has one.
        var canvas = new SceneObject("Popup", typeof(RectTransform)).AddComponent<Canvas>();
        var rt = Rect("mask", new Vector2(100, 100), parent: canvas.transform);
        var mask = rt.sceneObject.AddComponent<UIMask>();

        Assert.Contains(_logged, m => m.Contains("图集Global_Common中不存在资源zezao,请检查 UIMask 中 CheckResourceAndComponent"));
        Assert.Contains(_logged, m => m.Contains("找不到GaussianBlur.shader1"));
        var image = rt.sceneObject.GetComponent<Image>()!;
        Assert.Equal((Image.Type.Sliced, new Color(0, 0, 0, 1)), (image.type, image.color));
        Assert.NotNull(canvas.sceneObject.GetComponent<UIRaycaster>());

        mask.SetMaskType(UIMaskType.Blur);
        Assert.Contains(_logged, m => m.Contains("Shader丢失或者不可用"));
        Assert.Null(mask.snapshot);
        // The requested type is recorded even though no snapshot could be made.
        Assert.Equal(UIMaskType.Blur, mask.maskType);
        mask.SetMaskType(UIMaskType.Normal);    // no sprite known: nothing to show
        Assert.Null(image.sprite);
    }

    [Fact]
    public void A_blur_shows_the_snapshot_through_the_material_and_normal_brings_back_the_earlier_sprite()
    {
        var mask = Mask(ownSprite: true, BlurShader());
        var image = mask.maskImage!;
        // Remembered before the blur clears it, to check that the normal type restores the same
        // sprite.
        var sprite = image.sprite;
        mask.iterations = 3;
        mask.blurSpread = 2f;

        mask.SetMaskType(UIMaskType.Blur);
        var snapshot = mask.snapshot;
        Assert.NotNull(snapshot);
        Assert.Null(image.sprite);
        Assert.Same(mask.material, image.material);
        Assert.Same(snapshot, mask.material!.GetTexture("_MainTex"));
        Assert.Equal(5f, mask.material.GetFloat("_BlurSize"));    // 2 x (3 - 1) + 1
        Assert.Equal((0.8f, 1f, 1f), (mask.material.GetFloat("_Brightness"), mask.material.GetFloat("_Saturation"), mask.material.GetFloat("_Contrast")));
        Assert.Equal((360, 640), (snapshot!.width, snapshot.height));    // the surface over the default down-sampling

        mask.SetMaskType(UIMaskType.Blur3d);    // no "3DCamera": the UI camera's view, into the same snapshot
        Assert.Same(snapshot, mask.snapshot);

        mask.SetMaskType(UIMaskType.Normal);
        Assert.Same(sprite, image.sprite);
        Assert.NotSame(mask.material, image.material);
        Assert.Equal(UIMaskType.Normal, mask.maskType);
    }

    [Fact]
    public void A_capture_renders_the_chosen_camera_once_and_gives_it_back_its_own_target()
    {
        var ui = new SceneObject("UICamera").AddComponent<Camera>();
        var world = new SceneObject("3DCamera").AddComponent<Camera>();
        var own = new RenderTexture(8, 8, 0);
        world.targetTexture = own;
        var mask = Mask(ownSprite: true, BlurShader());
        // With no iterations the blur size stays 0 and does not follow the formula of spread times
        // (iterations - 1) plus 1.
        mask.iterations = 0;

        mask.SetMaskType(UIMaskType.Blur3d);

        // The capture borrows the world camera, so its own texture must be back afterwards. The UI
        // camera is not used when a "3DCamera" exists.
        Assert.Same(own, world.targetTexture);
        Assert.Null(ui.targetTexture);
        Assert.NotNull(mask.snapshot);
        Assert.Equal(0f, mask.material!.GetFloat("_BlurSize"));    // no pass ran
        // Destroy takes effect with the next frame, and the mask must let go of its snapshot then.
        EngineObject.Destroy(mask.sceneObject);
        Frames(1);
        Assert.Null(mask.snapshot);
    }
}
