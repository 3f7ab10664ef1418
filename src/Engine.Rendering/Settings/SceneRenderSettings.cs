/*
 * Holds one process-wide set of fog and ambient values in static properties. The two vector
 * properties pack them anew on each read, so a change shows at the next read, and Reset puts the
 * starting values back.
 */
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Fog and ambient light of the scene, published per draw as <c>e_Fog</c>, <c>e_FogColor</c> and <c>e_Ambient</c>.</summary>
public static class SceneRenderSettings
{
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = Color.gray;
    public static FogMode fogMode { get; set; } = FogMode.ExponentialSquared;
    public static float fogDensity { get; set; } = 0.01f;
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; } = 300f;
    public static AmbientMode ambientMode { get; set; } = AmbientMode.Flat;
    public static Color ambientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public static float ambientIntensity { get; set; } = 1f;
    public static Material? skybox { get; set; }

    /// <summary>(mode, density, start, end); mode 0 when fog is off.</summary>
    public static Vector4 fogParams => new(fog ? (int)fogMode : 0, fogDensity, fogStartDistance, fogEndDistance);

    /// <summary>
    /// Intensity scales only the colour channels: the default light at intensity 2 gives (0.4, 0.4,
    /// 0.4, 1).
    /// </summary>
    public static Vector4 ambientParams => new(ambientLight.r * ambientIntensity, ambientLight.g * ambientIntensity, ambientLight.b * ambientIntensity, ambientLight.a);

    /// <summary>
    /// These values repeat the property initialisers; change both together, or the state after a
    /// reset differs from a fresh start.
    /// </summary>
    internal static void Reset()
    {
        fog = false;
        fogColor = Color.gray;
        fogMode = FogMode.ExponentialSquared;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientMode = AmbientMode.Flat;
        ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        ambientIntensity = 1f;
        skybox = null;
    }
}
