/*
 * Awake caches the renderer's shared material, and ShowFanShape then sets the transform relative
 * to the parent and writes the angle. As the material is shared, the angle also reaches other
 * renderers that use it.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace GameEngine.CharaSLG;

/// <summary>Places and opens a fan-shaped range drawn by its mesh renderer's material ("_Angle" is the opening).</summary>
public sealed class FanShapedHelper : Behaviour
{
    public Material? mat;
    public float org_scale = 0.24f;

    protected override void Awake() => mat = GetComponent<MeshRenderer>()?.sharedMaterial;

    public void ShowFanShape(Vector3 pos, Vector3 dir, float angle, float radius) =>
        ShowFanShape(pos, Quaternion.LookRotation(dir, Vector3.up), angle, radius);

    public void ShowFanShape(Vector3 pos, Quaternion q, float angle, float radius)
    {
        transform.localPosition = pos;
        transform.localRotation = q;
        // org_scale converts a radius to a scale: radius 5 gives 0.24 * 5 = 1.2 on x and z, while
        // y stays 1.
        transform.localScale = new Vector3(org_scale * radius, 1, org_scale * radius);
        if (mat != null && IsAlive(mat)) mat.SetFloat("_Angle", angle);
    }
}
