/*
 * Start writes queue to the first shared material, then the entries of queues by material index.
 * Other renderers using those materials are affected too.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;

namespace GameEngine.CharaSLG;

/// <summary>Sets the render queues of its renderer's shared materials on the first frame.</summary>
public sealed class SetRenderQueue : Behaviour
{
    public int queue = 1;
    public int[]? queues;

    protected override IEnumerator? Start()
    {
        var r = GetComponent<Renderer>();
        var shared = r?.sharedMaterial;
        if (shared == null || queues == null) return null;
        // Stays in force only if queues is empty; otherwise queues[0] replaces it in the loop.
        shared.renderQueue = queue;
        // The shorter length wins, so surplus entries or materials are left alone.
        var n = Math.Min(queues.Length, r!.materialCount);
        for (var i = 0; i < n; i++)
        {
            var m = r.GetSharedMaterial(i);
            if (m != null) m.renderQueue = queues[i];
        }
        return null;
    }
}
