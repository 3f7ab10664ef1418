using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.Utils;

namespace GameEngine;

/// <summary>
/// One-call writes for Lua with plain numbers: transforms, rectangles, materials, raw images, activation and
/// position constraints, plus the spring step and the re-basing of a point between two transforms. A null or
/// destroyed object argument is nothing to do, except for the single-axis setters, which need a transform.
/// </summary>
public static class GameObjectHelper
{
    public const string REBIND_POS_HELPER_NAME = "RebindPosHelper";

    /// <summary>Created by <see cref="GetRebindPos"/> whenever it is missing (a scene load destroys it).</summary>
    private static SceneObject? helper_obj;

    private static readonly int shaderPropID_Tex_FixParam = ShaderProps.ToId("_Tex_FixParam");

    private static Vector4 param_set_array;

    // ---- polymorphic transform setters: a scene object or a component ----

    /// <summary>The rectangle a UI graphic sits on, or a scene object's rectangle transform; null for anything else.</summary>
    private static RectTransform? RectOf(object? obj) => obj switch
    {
        SceneObject go when go.IsAlive() => go.transform as RectTransform,
        Graphic g when g.IsAlive() => g.rectTransform,
        _ => null,
    };

    /// <summary>A scene object's transform or the transform a component sits on; null for anything else.</summary>
    private static Transform? TransformOf(object? obj) => obj switch
    {
        SceneObject go when go.IsAlive() => go.transform,
        Component c when c.IsAlive() => c.transform,
        _ => null,
    };

    public static void rectTransformSize(object obj, float width, float height)
    {
        var rt = RectOf(obj);
        if (rt != null) rt.sizeDelta = new Vector2(width, height);
    }

    public static void anchoredPosition(object obj, float x, float y)
    {
        var rt = RectOf(obj);
        if (rt != null) rt.anchoredPosition = new Vector2(x, y);
    }

    public static void anchoredPosition3D(object obj, float x, float y, float z)
    {
        var rt = RectOf(obj);
        if (rt != null) rt.anchoredPosition3D = new Vector3(x, y, z);
    }

    public static void localPosition(object obj, float x, float y, float z)
    {
        var t = TransformOf(obj);
        if (t != null) t.localPosition = new Vector3(x, y, z);
    }

    public static void position(object obj, float x, float y, float z)
    {
        var t = TransformOf(obj);
        if (t != null) t.position = new Vector3(x, y, z);
    }

    public static void localScale(object obj, float x, float y, float z)
    {
        var t = TransformOf(obj);
        if (t != null) t.localScale = new Vector3(x, y, z);
    }

    /// <summary>World rotation from Euler degrees.</summary>
    public static void eulerAngles(object obj, float x, float y, float z)
    {
        var t = TransformOf(obj);
        if (t != null) t.eulerAngles = new Vector3(x, y, z);
    }

    /// <summary>Local rotation := the quaternion (x, y, z, w) as given, not normalised.</summary>
    public static void localRotation(object obj, float x, float y, float z, float w)
    {
        var t = TransformOf(obj);
        if (t != null) t.localRotation = new Quaternion(x, y, z, w);
    }

    public static void localRotationEuler(object obj, float x, float y, float z)
    {
        var t = TransformOf(obj);
        if (t != null) t.localRotation = Quaternion.Euler(x, y, z);
    }

    /// <summary>Local scale of every direct child; the object itself and deeper descendants are untouched.</summary>
    public static void childrenLocalScale(object obj, float x, float y, float z)
    {
        var t = TransformOf(obj);
        if (t == null) return;
        var scale = new Vector3(x, y, z);
        foreach (var child in t) child.localScale = scale;
    }

    // ---- typed setters ----

    public static void localPositionG(SceneObject obj, float x, float y, float z)
    {
        if (obj.IsAlive()) obj.transform.localPosition = new Vector3(x, y, z);
    }

    public static void positionG(SceneObject obj, float x, float y, float z)
    {
        if (obj.IsAlive()) obj.transform.position = new Vector3(x, y, z);
    }

    public static void localRotationEulerG(SceneObject obj, float x, float y, float z)
    {
        if (obj.IsAlive()) obj.transform.localRotation = Quaternion.Euler(x, y, z);
    }

    public static void localPositionC(Component obj, float x, float y, float z)
    {
        if (obj.IsAlive()) obj.transform.localPosition = new Vector3(x, y, z);
    }

    public static void positionC(Component obj, float x, float y, float z)
    {
        if (obj.IsAlive()) obj.transform.position = new Vector3(x, y, z);
    }

    // ---- single-axis setters (the transform must exist) ----

    public static void LocalPositionX(Transform transform, float x) => SetLocalAxis(transform, 0, x);

    public static void LocalPositionY(Transform transform, float y) => SetLocalAxis(transform, 1, y);

    public static void LocalPositionZ(Transform transform, float z) => SetLocalAxis(transform, 2, z);

    public static void AnchoredPositionX(RectTransform transform, float x) => SetAnchoredAxis(transform, 0, x);

    public static void AnchoredPositionY(RectTransform transform, float y) => SetAnchoredAxis(transform, 1, y);

    private static void SetLocalAxis(Transform transform, int axis, float value)
    {
        var p = transform.localPosition;
        p[axis] = value;
        transform.localPosition = p;
    }

    private static void SetAnchoredAxis(RectTransform transform, int axis, float value)
    {
        var p = transform.anchoredPosition;
        p[axis] = value;
        transform.anchoredPosition = p;
    }

    // ---- materials, textures and renderers ----

    /// <summary>Each renderer's own material instances on the object and all its descendants, inactive ones included.</summary>
    private static void ForEachChildMaterial(SceneObject gameObject, Action<Material> set)
    {
        if (!gameObject.IsAlive()) return;
        foreach (var r in gameObject.GetComponentsInChildren<Renderer>(true))
            foreach (var m in r.materials)
                if (m.IsAlive()) set(m!);
    }

    public static void SetChildrenMaterialInt(SceneObject gameObject, string key, int value) =>
        ForEachChildMaterial(gameObject, m => m.SetInt(key, value));

    public static void SetChildrenMaterialFloat(SceneObject gameObject, string key, float value) =>
        ForEachChildMaterial(gameObject, m => m.SetFloat(key, value));

    public static void SetChildrenMaterialVector(SceneObject gameObject, string key, Vector4 value) =>
        ForEachChildMaterial(gameObject, m => m.SetVector(key, value));

    public static void SetChildrenMaterialColor(SceneObject gameObject, string key, Color value) =>
        ForEachChildMaterial(gameObject, m => m.SetColor(key, value));

    /// <summary>One new property block holding only float <paramref name="name"/>, given to every mesh renderer on the object and its active descendants.</summary>
    public static void SetGOMPBFloat(SceneObject go, string name, float value)
    {
        if (!go.IsAlive()) return;
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        if (renderers.Length == 0) return;
        var block = new PropertyBlock();
        block.SetFloat(name, value);
        foreach (var r in renderers) r.SetPropertyBlock(block);
    }

    public static void SetSpriteRendererMaterial(SceneObject obj, Material material)
    {
        if (!obj.IsAlive()) return;
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr != null) sr.sharedMaterial = material;
    }

    /// <summary>Sets "_Tex_FixParam" on the material the image renders with: the material itself, so every graphic sharing it changes.</summary>
    public static void SetRawImageMatParam(RawImage image, float x, float y, float z, float w)
    {
        param_set_array = new Vector4(x, y, z, w);
        if (!image.IsAlive()) return;
        image.materialForRendering.SetVector(shaderPropID_Tex_FixParam, param_set_array);
    }

    /// <summary>
    /// The mesh renderer at <paramref name="path"/> below the first child of <paramref name="effectParent"/> gets
    /// texture <paramref name="texName"/> := the raw image's texture on its own material instance; any missing
    /// step does nothing.
    /// </summary>
    public static void SetTextureToEffect(RawImage rimg, SceneObject effectParent, string path, string texName)
    {
        if (!effectParent.IsAlive() || effectParent.transform.childCount == 0) return;
        var target = effectParent.transform.GetChild(0).Find(path);
        var mr = target?.sceneObject.GetComponent<MeshRenderer>();
        if (mr == null) return;
        var material = mr.material;
        if (!material.IsAlive()) return;
        material!.SetTexture(texName, rimg.IsAlive() ? rimg.texture : null);
    }

    public static void SetRawImageUVSize(RawImage rimg, float w, float h)
    {
        if (!rimg.IsAlive()) return;
        var r = rimg.uvRect;
        rimg.uvRect = new Rect(r.x, r.y, w, h);
    }

    public static void SetRawImageUVPos(RawImage rimg, float x, float y)
    {
        if (!rimg.IsAlive()) return;
        var r = rimg.uvRect;
        rimg.uvRect = new Rect(x, y, r.width, r.height);
    }

    // ---- activation and components ----

    /// <summary>False for a missing object; otherwise sets its own active flag when it differs and answers true.</summary>
    public static bool SetGameObjectActive(SceneObject obj, bool is_active)
    {
        if (!obj.IsAlive()) return false;
        if (obj.activeSelf != is_active) obj.SetActive(is_active);
        return true;
    }

    /// <summary>Activates the object and deactivates every other active sibling.</summary>
    public static void ShowTheOnlyChild(SceneObject gameObject)
    {
        if (!gameObject.IsAlive()) return;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        var parent = gameObject.transform.parent;
        if (parent == null) return;
        foreach (var child in parent)
        {
            var o = child.sceneObject;
            if (!ReferenceEquals(o, gameObject) && o.activeSelf) o.SetActive(false);
        }
    }

    /// <summary>The component named <paramref name="type"/> gets <paramref name="enabled"/> when it is a behaviour or a renderer.</summary>
    public static void SetComponentEnabled(SceneObject gameObject, string type, bool enabled)
    {
        if (!gameObject.IsAlive() || string.IsNullOrEmpty(type)) return;
        switch (gameObject.GetComponent(type))
        {
            case Behaviour b: b.enabled = enabled; break;
            case Renderer r: r.enabled = enabled; break;
        }
    }

    /// <summary>Colour-tint transition with the UI graphic on <paramref name="gameObject"/> (none when missing) as target.</summary>
    public static void SetButtonColorTint(Button button, SceneObject gameObject)
    {
        if (!button.IsAlive()) return;
        button.transition = Transition.ColorTint;
        button.targetGraphic = gameObject.IsAlive() ? gameObject.GetComponent<Graphic>() : null;
    }

    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect.IsAlive()) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>
    /// Makes <paramref name="go"/> follow <paramref name="target"/> plus <paramref name="offset"/> through its
    /// position constraint (added when missing); with no target the constraint is left without sources, inactive.
    /// </summary>
    public static void SetPositionContraint(SceneObject go, SceneObject target, Vector3 offset)
    {
        if (UIObjectTools.IsNil(go)) return;
        var constraint = UIObjectTools.AddMissingComponent<PositionConstraint>(go);
        for (var i = constraint.sourceCount - 1; i >= 0; i--) constraint.RemoveSource(i);
        if (UIObjectTools.IsNil(target))
        {
            constraint.constraintActive = false;
            return;
        }
        constraint.AddSource(new ConstraintSource(target.transform, 1f));
        constraint.constraintActive = true;
        constraint.translationOffset = offset;
    }

    public static void SetPositionContraintEnabled(SceneObject go, bool enabled)
    {
        if (!go.IsAlive()) return;
        var constraint = go.GetComponent<PositionConstraint>();
        if (constraint != null) constraint.constraintActive = enabled;
    }

    // ---- geometry ----

    /// <summary>
    /// One step of an exponentially decaying velocity (given per sixtieth of a second) in whole milliseconds:
    /// (displacement x, displacement y, new velocity x, new velocity y). Needs 0 &lt; strength ≤ 1000.
    /// </summary>
    public static Vector4 SpringDampen(Vector2 velocity, float strength, float deltaTime)
    {
        // Single precision on purpose: 0.0055 s must count as 6 ms, as the float product 5.5 rounds.
        float milliseconds = MathF.Min(deltaTime, 1f) * 1000f;
        var n = MathF.Round(milliseconds, MidpointRounding.ToEven);
        var k = 1f - strength * 0.001f;
        var b = MathF.Pow(k, n);
        var c = (b - 1f) / MathF.Log(k);
        return new Vector4(velocity.x * c * 0.06f, velocity.y * c * 0.06f, velocity.x * b, velocity.y * b);
    }

    /// <summary>
    /// The point at local position <paramref name="offset"/> of <paramref name="org_tran"/>, expressed in
    /// <paramref name="dest_tran"/>'s local space (its world position when <paramref name="dest_tran"/> is missing).
    /// </summary>
    public static Vector3 GetRebindPos(Transform org_tran, Transform dest_tran, Vector3 offset)
    {
        if (!helper_obj.IsAlive()) helper_obj = new SceneObject(REBIND_POS_HELPER_NAME);
        var t = helper_obj!.transform;
        t.SetParent(org_tran.IsAlive() ? org_tran : null, false);
        t.localPosition = offset;
        t.SetParent(dest_tran.IsAlive() ? dest_tran : null, true);
        var result = t.localPosition;
        t.SetParent(null, true);
        return result;
    }
}
