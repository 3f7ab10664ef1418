/*
 * Draws the scene picture to the screen on each OnPostRender call, through a shader whose progress
 * value comes from the frame number. The scene builder sets source; the material is built on the
 * first call that finds it alive and is reused afterwards.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Player.Demos;

/// <summary>
/// After the last scene camera, copies the scene picture to the screen through a wipe material: a diagonal
/// band that sweeps across as frames go by, tinting what it has passed.
/// </summary>
public sealed class TransitionBlit : Behaviour, ICameraPostRender
{
    private Material? _material;

    public RenderTexture? source;

    /// <summary>
    /// d runs from 0 at UV (0, 1) to 1 at (1, 0). Pixels with d up to _Progress are tinted, and
    /// those within 0.02 of it on either side blend towards white, which draws the moving edge.
    /// </summary>
    private const string Fragment = """
        uniform sampler2D _MainTex;
        uniform vec4 _WipeColor;
        uniform float _Progress;
        in vec2 v_UV;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(_MainTex, v_UV);
            float d = (v_UV.x + (1.0 - v_UV.y)) * 0.5;
            float passed = step(d, _Progress);
            float edge = smoothstep(0.0, 0.02, abs(d - _Progress));
            vec3 tinted = mix(c.rgb, _WipeColor.rgb, _WipeColor.a * passed);
            fragColor = vec4(mix(vec3(1.0), tinted, edge), 1.0);
        }
        """;

    public void OnPostRender()
    {
        if (source == null || !IsAlive(source)) return;
        _material ??= new Material(new Shader("Demo/Transition", 2000, null,
            [BuiltinShaders.TextureProperty("_MainTex", "white"),
             new ShaderProperty("_MainTex_ST", PropertyKind.Vector, PropertyValue.Of(new Vector4(1, 1, 0, 0))),
             new ShaderProperty("_WipeColor", PropertyKind.Color, PropertyValue.Of(new Color(0.05f, 0.05f, 0.1f, 0.55f))),
             new ShaderProperty("_Progress", PropertyKind.Float, PropertyValue.Float(0))],
            [new SubShader(0, [new ShaderPass(BuiltinShaders.Source("textured.vert"), Fragment,
                RenderState.Opaque with { zWrite = false, zTest = CompareFunction.Always })])])) { name = "transition" };
        // Wraps every 600 frames: frame 150 gives 0.25, and frame 600 starts again at 0.
        _material.SetFloat("_Progress", (Time.frameCount % 600) / 600f);
        Gfx.Blit(source, null, _material);
    }
}
