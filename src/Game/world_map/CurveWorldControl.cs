using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace GameEngine.SceneNS;

/// <summary>Sits on the world camera: hands its bend values to <see cref="CurveWorldHelper"/> when it starts and forwards the camera's cull and render events.</summary>
public sealed class CurveWorldControl : Behaviour, ICameraPreCull, ICameraPostRender
{
    public bool on;
    public float curveDepth = 0.015f;
    public float depthDivider;
    public float zDistOffset;
    public float fade_dist = 120f;
    public float uOffset = -0.09f;
    public float vOffset;
    public Vector3 cameraForward = new(0, 0, 1);

    protected override System.Collections.IEnumerator? Start()
    {
        CopyValues();
        return null;
    }

    public void OnPreCull() => CurveWorldHelper.instance.OnPreCull();

    public void OnPostRender() => CurveWorldHelper.instance.OnPostRender();

    /// <summary>The values were edited: copy them again and apply the switch.</summary>
    public void OnValuesChanged()
    {
        CopyValues();
        CurveWorldHelper.instance.SetEnable(on, true);
    }

    private void CopyValues()
    {
        var h = CurveWorldHelper.instance;
        h.curveDepth = curveDepth;
        h.depthDivider = depthDivider;
        h.zDistOffset = zDistOffset;
        h.fade_dist = fade_dist;
        h.cameraForward = cameraForward;
        h.uOffset = uOffset;
        h.vOffset = vOffset;
    }
}
