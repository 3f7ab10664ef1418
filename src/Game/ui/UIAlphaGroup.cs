/*
 * Applies a single opacity value to a subtree's graphics and particle systems. Init takes a
 * snapshot of both, Update watches the public alpha and calls Apply when it changes, and Dispose
 * lets go of the snapshot. Objects added to the subtree later are not affected until Init runs
 * again.
 */
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Fades every UI graphic and particle system of its subtree (collected by <see cref="Init"/>) to one opacity.</summary>
public sealed class UIAlphaGroup : Behaviour
{
    [Serialized] public float alpha = 1f;
    private float m_LastAlpha;
    private Graphic[] m_Graphics = [];
    private List<PSCache>? m_ParticleCaches;

    protected override void Awake() => Init();

    protected override void OnDestroy() => Dispose();

    /// <summary>Restores the previous particle caches, then collects the graphics and particle systems again.</summary>
    public void Init()
    {
        // Restoring comes before the new caches are built, so they are created from systems whose
        // old caches have already been undone.
        RestoreParticles();
        m_Graphics = sceneObject.GetComponentsInChildren<Graphic>(true);
        var systems = sceneObject.GetComponentsInChildren<ParticleSystem>(true);
        m_ParticleCaches = systems.Length == 0 ? null : systems.Select(p => new PSCache(p)).ToList();
        // Differs from the default alpha of 1, so the next Update applies the opacity to the newly
        // collected objects.
        m_LastAlpha = 0f;
    }

    public void Dispose()
    {
        // Graphics keep the last opacity written to them; only the particle systems are restored.
        m_Graphics = [];
        RestoreParticles();
    }

    private void RestoreParticles()
    {
        if (m_ParticleCaches == null) return;
        foreach (var c in m_ParticleCaches) c.Restore();
        m_ParticleCaches = null;
    }

    protected override void Update()
    {
        if (alpha == m_LastAlpha) return;
        Apply(alpha);
        m_LastAlpha = alpha;
    }

    private void Apply(float a)
    {
        foreach (var g in m_Graphics)
        {
            // The array is a snapshot, so a graphic may have been destroyed since it was
            // collected.
            if (!g.IsAlive()) continue;
            var c = g.color;
            c.a = a;
            g.color = c;
        }
        if (m_ParticleCaches == null) return;
        foreach (var p in m_ParticleCaches) p.ApplyAlpha(a);
    }
}
