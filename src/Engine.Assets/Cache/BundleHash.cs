/*
 * Keeps a version hash as two 64-bit halves and converts it to and from text. Parse wraps TryParse
 * with a warning, and ToString writes the form that BundleCache uses as a file name. Equality
 * compares both halves, so the cache can search its version lists by value.
 */
using System.Globalization;
using Engine.Core;

namespace Engine.Assets;

/// <summary>A bundle version hash: 128 bits, written as 32 lower-case hex digits.</summary>
public readonly struct BundleHash : IEquatable<BundleHash>
{
    private readonly ulong _hi;
    private readonly ulong _lo;

    private BundleHash(ulong hi, ulong lo)
    {
        _hi = hi;
        _lo = lo;
    }

    public static readonly BundleHash Zero = default;

    public bool isZero => _hi == 0 && _lo == 0;

    /// <summary>Parses 32 hex digits (either case). Anything else logs a warning and gives <see cref="Zero"/>.</summary>
    public static BundleHash Parse(string? hex32)
    {
        if (TryParse(hex32, out var h)) return h;
        EngineLog.Warning($"bad bundle hash '{hex32}': expected 32 hex digits");
        return Zero;
    }

    public static bool TryParse(string? hex32, out BundleHash hash)
    {
        hash = Zero;
        // The length is tested first because ulong.TryParse also accepts shorter numbers, and the
        // two slices below need 32 characters.
        if (hex32 is not { Length: 32 }) return false;
        if (!ulong.TryParse(hex32.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hi)
            || !ulong.TryParse(hex32.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var lo))
            return false;
        hash = new BundleHash(hi, lo);
        return true;
    }

    /// <summary>
    /// Padding each half to 16 digits keeps leading zeros: halves 0 and 1 give 31 zeros and a 1,
    /// which TryParse reads back.
    /// </summary>
    public override string ToString() =>
        _hi.ToString("x16", CultureInfo.InvariantCulture) + _lo.ToString("x16", CultureInfo.InvariantCulture);

    public bool Equals(BundleHash other) => _hi == other._hi && _lo == other._lo;
    public override bool Equals(object? obj) => obj is BundleHash h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_hi, _lo);
    public static bool operator ==(BundleHash a, BundleHash b) => a.Equals(b);
    public static bool operator !=(BundleHash a, BundleHash b) => !a.Equals(b);
}
