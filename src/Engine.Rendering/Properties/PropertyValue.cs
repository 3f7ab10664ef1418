/*
 * Packs a shader property into one immutable struct tagged by kind. The factories fill one payload
 * each: numbers, vectors and colours go in vector, matrices in matrix, textures and arrays in
 * reference. The typed accessors only reinterpret those payloads and do not check kind, so a
 * mismatched read yields zeros, a converted number or null.
 */
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One shader property value: a number, a vector or colour, a matrix, a texture or an array. Colours and
/// vectors share the four-float payload; ints are kept as floats as well.
/// </summary>
public readonly struct PropertyValue
{
    public PropertyValue(PropertyKind kind, Vector4 vector, Matrix4x4 matrix = default, object? reference = null)
    {
        this.kind = kind;
        this.vector = vector;
        this.matrix = matrix;
        this.reference = reference;
    }

    public PropertyKind kind { get; }
    public Vector4 vector { get; }
    public Matrix4x4 matrix { get; }

    /// <summary>The texture, or the float[] / Vector4[] / Matrix4x4[] of an array value.</summary>
    public object? reference { get; }

    /// <summary>
    /// default(PropertyValue) has kind None, the enum's zero value, and so counts as unset.
    /// </summary>
    public bool isSet => kind != PropertyKind.None;
    public float floatValue => vector.x;
    /// <summary>
    /// Truncates toward zero, so a stored float 2.7 reads as 2.
    /// </summary>
    public int intValue => (int)vector.x;
    public Color colorValue => new(vector.x, vector.y, vector.z, vector.w);
    public Texture? texture => reference as Texture;
    public float[]? floatArray => reference as float[];
    public Vector4[]? vectorArray => reference as Vector4[];
    public Matrix4x4[]? matrixArray => reference as Matrix4x4[];

    public static PropertyValue Float(float v) => new(PropertyKind.Float, new Vector4(v, 0f, 0f, 0f));
    /// <summary>
    /// The int becomes a float, with every value exact only up to 16,777,216 in magnitude:
    /// 16,777,217 reads back as 16,777,216.
    /// </summary>
    public static PropertyValue Int(int v) => new(PropertyKind.Int, new Vector4(v, 0f, 0f, 0f));
    public static PropertyValue Of(Vector4 v) => new(PropertyKind.Vector, v);
    public static PropertyValue Of(Color c) => new(PropertyKind.Color, new Vector4(c.r, c.g, c.b, c.a));
    public static PropertyValue Of(Matrix4x4 m) => new(PropertyKind.Matrix, default, m);
    public static PropertyValue Of(Texture? t) => new(PropertyKind.Texture, default, default, t);
    /// <summary>
    /// Keeps the caller's array; PropertyTable's array setters clone before calling this.
    /// </summary>
    public static PropertyValue Of(float[] a) => new(PropertyKind.FloatArray, default, default, a);
    public static PropertyValue Of(Vector4[] a) => new(PropertyKind.VectorArray, default, default, a);
    public static PropertyValue Of(Matrix4x4[] a) => new(PropertyKind.MatrixArray, default, default, a);

    /// <summary>
    /// Arrays print kind and length, such as FloatArray[3]; a null reference prints length 0.
    /// </summary>
    public override string ToString() => kind switch
    {
        PropertyKind.None => "(unset)",
        PropertyKind.Float or PropertyKind.Int => vector.x.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PropertyKind.Vector or PropertyKind.Color => vector.ToString(),
        PropertyKind.Matrix => matrix.ToString(),
        PropertyKind.Texture => reference is Texture t ? t.name : "null",
        _ => $"{kind}[{(reference as Array)?.Length ?? 0}]",
    };
}
