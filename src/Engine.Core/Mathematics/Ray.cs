namespace Engine.Mathematics;

/// <summary>Half-line from <see cref="origin"/> along <see cref="direction"/>, which is always stored normalised.</summary>
public struct Ray : IFormattable
{
    private Vector3 _direction;

    public Vector3 origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = direction.normalized;
    }

    /// <summary>Unit direction; a (nearly) zero vector is stored as zero.</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = value.normalized;
    }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => ToString(null);

    public readonly string ToString(string? format) => $"({origin.ToString(format)}, {_direction.ToString(format)})";

    readonly string IFormattable.ToString(string? format, IFormatProvider? formatProvider) => ToString(format);
}
