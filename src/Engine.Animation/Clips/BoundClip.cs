/*
 * Turns the textual bindings of a clip into delegates once, so that sampling need not search the
 * object tree or look up members again. Resolve finds the transform of each binding and asks
 * Setter for a delegate; Setter handles the active flag and material floats itself and leaves
 * other members to MemberSetter, which uses reflection. A null from either means the binding is
 * unknown and is reported by Resolve. The delegates keep hold of the objects found at that moment,
 * and ClipPlayer resolves again when the clip's version has changed.
 */
using System.Reflection;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>The bindings of one clip resolved against one player's object tree: one setter per binding found.</summary>
internal sealed class BoundClip
{
    private readonly (AnimCurve curve, Action<float> set)[] _targets;

    private BoundClip(int version, (AnimCurve, Action<float>)[] targets)
    {
        this.version = version;
        _targets = targets;
    }

    public int version { get; }

    /// <summary>
    /// Setters run in binding order, so of two bindings to the same value the later one wins.
    /// </summary>
    public void Sample(float time)
    {
        foreach (var (curve, set) in _targets) set(curve.Evaluate(time));
    }

    /// <summary>Resolves every binding; the ones that find nothing are left out with one warning for the clip.</summary>
    public static BoundClip Resolve(AnimClip clip, Transform root)
    {
        var targets = new List<(AnimCurve, Action<float>)>();
        var missing = new List<string>();
        foreach (var b in clip.bindings)
        {
            var t = b.relativePath.Length == 0 ? root : root.Find(b.relativePath);
            if (t == null)
            {
                missing.Add($"path '{b.relativePath}' not found");
                continue;
            }
            var set = Setter(t, b.componentType, b.property);
            if (set == null)
            {
                missing.Add($"'{b.componentType}.{b.property}' on '{b.relativePath}' unknown");
                continue;
            }
            targets.Add((b.curve, set));
        }
        if (missing.Count > 0)
            EngineLog.Warning($"clip '{clip.name}' on '{root.name}': {missing.Count} binding(s) skipped: {string.Join("; ", missing)}");
        // Stores the version the targets were built from, which is what ClipPlayer compares.
        return new BoundClip(clip.version, targets.ToArray());
    }

    private static Action<float>? Setter(Transform t, string type, string property)
    {
        // Tested before the component lookup, so the binding's component type does not matter for
        // the active flag.
        if (property == "activeSelf" || property == "m_IsActive")
        {
            var o = t.sceneObject;
            // Values above 0.5 mean active, so 0.5 itself means inactive. SetActive is called only
            // when the state really changes, not on every sample.
            return v => { if (o.activeSelf != v > 0.5f) o.SetActive(v > 0.5f); };
        }
        var component = type is "Transform" or "" ? t : t.sceneObject.GetComponent(type);
        if (component == null) return null;
        // Splits at the first dot: "localPosition.x" gives head "localPosition" and tail "x",
        // while "alpha" gives an empty tail.
        var dot = property.IndexOf('.');
        var head = dot < 0 ? property : property[..dot];
        var tail = dot < 0 ? "" : property[(dot + 1)..];
        // The material is read at each call, so one assigned later receives the value, and a null
        // material is passed over.
        if (head == "material" && component is Renderer r && tail.Length > 0)
            return v => r.material?.SetFloat(tail, v);
        return MemberSetter(component, head, tail);
    }

    /// <summary>
    /// Prefers a public property that can be read and written and has no index, then a public field
    /// that is not readonly. Reading matters because setting one part of a vector needs the current
    /// value.
    /// </summary>
    private static Action<float>? MemberSetter(object target, string member, string part)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var prop = target.GetType().GetProperty(member, flags);
        Func<object?>? get = null;
        Action<object?>? set = null;
        Type? valueType = null;
        if (prop is { CanRead: true, CanWrite: true } && prop.GetIndexParameters().Length == 0)
        {
            get = () => prop.GetValue(target);
            set = v => prop.SetValue(target, v);
            valueType = prop.PropertyType;
        }
        else if (target.GetType().GetField(member, flags) is { IsInitOnly: false } field)
        {
            get = () => field.GetValue(target);
            set = v => field.SetValue(target, v);
            valueType = field.FieldType;
        }
        if (get == null || set == null || valueType == null) return null;
        if (part.Length == 0)
        {
            if (valueType == typeof(float)) return v => set(v);
            if (valueType == typeof(bool)) return v => set(v > 0.5f);
            // MathF.Round takes halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
            if (valueType == typeof(int)) return v => set((int)MathF.Round(v));
            return null;
        }
        // Position and colour letters share the indices, so "a" and "w" both mean 3. The checks
        // below refuse an index the type does not have, such as "z" on a Vector2.
        var index = part switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };
        if (index < 0) return null;
        // The getter yields a copy of the struct, so one part is changed and the whole is written
        // back: y = 5 on (1, 2, 3) stores (1, 5, 3). This lets separate bindings for x and y build
        // up one value.
        if (valueType == typeof(Vector2) && index < 2)
            return v => { var x = (Vector2)get()!; x[index] = v; set(x); };
        if (valueType == typeof(Vector3) && index < 3)
            return v => { var x = (Vector3)get()!; x[index] = v; set(x); };
        if (valueType == typeof(Vector4))
            return v => { var x = (Vector4)get()!; x[index] = v; set(x); };
        if (valueType == typeof(Color))
            return v => { var x = (Color)get()!; x[index] = v; set(x); };
        return null;
    }
}
