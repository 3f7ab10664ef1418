/*
 * Fades one particle system by rewriting its colour-over-lifetime module. Constructing the cache
 * already changes the system: it switches the module on and, in the handled modes, gives it a
 * working colour. ApplyAlpha can then run repeatedly, and Restore puts the found setting back. An
 * exception in either method clears valid, after which both return at once.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.UI;

/// <summary>
/// One particle system under an alpha group: its colour-over-lifetime setting as found and a working copy whose
/// alphas follow the group. A failure marks the cache invalid; an invalid cache is never touched again.
/// </summary>
public sealed class PSCache
{
    public readonly ParticleSystem particle;
    public readonly ColorOverLifetimeModule module;
    public readonly bool enabled;
    /// <summary>
    /// Source for each recalculation and for Restore; ApplyAlpha only reads it, so fading to 0
    /// loses nothing.
    /// </summary>
    public readonly GradientValue originalMmGradient;
    public GradientValue mmGradient;
    public bool valid = true;

    public PSCache(ParticleSystem particle)
    {
        this.particle = particle;
        module = particle.colorOverLifetime;
        enabled = module.enabled;
        originalMmGradient = module.color;
        module.enabled = true;
        // A module that was off is given plain white, so that only the alpha set later shows.
        if (!enabled)
        {
            mmGradient = new GradientValue(Color.white);
            module.color = mmGradient;
            return;
        }
        mmGradient = originalMmGradient.Clone();
        // In other modes nothing is written here and ApplyAlpha returns early, so the colour
        // setting stays as found.
        if (mmGradient.mode is GradientValueMode.Color or GradientValueMode.Gradient or GradientValueMode.TwoColors or GradientValueMode.TwoGradients)
            module.color = mmGradient;
    }

    public void ApplyAlpha(float alpha)
    {
        if (!valid) return;
        try
        {
            // Scaled alphas start from the original, never from the last result, so calls don't
            // compound: a two-colour alpha of 0.8 at group alpha 0.5 gives 0.4 however often it is
            // applied.
            var o = originalMmGradient;
            if (!enabled) mmGradient.color = WithAlpha(mmGradient.color, alpha);
            else switch (mmGradient.mode)
            {
                case GradientValueMode.Color:
                    mmGradient.color = WithAlpha(o.color, alpha);
                    break;
                case GradientValueMode.Gradient:
                    Scale(mmGradient.gradient, o.gradient, alpha);
                    break;
                case GradientValueMode.TwoColors:
                    mmGradient.colorMin = WithAlpha(o.colorMin, o.colorMin.a * alpha);
                    mmGradient.colorMax = WithAlpha(o.colorMax, o.colorMax.a * alpha);
                    break;
                case GradientValueMode.TwoGradients:
                    Scale(mmGradient.gradientMin, o.gradientMin, alpha);
                    Scale(mmGradient.gradientMax, o.gradientMax, alpha);
                    break;
                default:
                    return;
            }
            // The working copy is handed to the module again after each change.
            module.color = mmGradient;
        }
        catch (Exception e)
        {
            valid = false;
            EngineLog.Warning($"PSCache: particle colour of {particle.name} could not be faded ({e.Message})");
        }
    }

    /// <summary>Switches a module that was off back off, or writes the setting as found back.</summary>
    public void Restore()
    {
        if (!valid) return;
        try
        {
            if (!enabled)
            {
                module.enabled = false;
                module.color = originalMmGradient;
            }
            else module.color = originalMmGradient;
        }
        catch (Exception e)
        {
            valid = false;
            EngineLog.Warning($"PSCache: particle colour of {particle.name} could not be restored ({e.Message})");
        }
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    /// <summary>
    /// Multiplies each alpha key and keeps its time and the working colour keys: keys 1 and 0.5 at
    /// alpha 0.5 become 0.5 and 0.25. A null gradient on either side leaves the working one
    /// unchanged.
    /// </summary>
    private static void Scale(Gradient? work, Gradient? original, float alpha)
    {
        if (work == null || original == null) return;
        var keys = original.alphaKeys;
        var scaled = new GradientAlphaKey[keys.Length];
        for (var i = 0; i < keys.Length; i++) scaled[i] = new GradientAlphaKey(keys[i].alpha * alpha, keys[i].time);
        work.SetKeys(work.colorKeys, scaled);
    }
}
