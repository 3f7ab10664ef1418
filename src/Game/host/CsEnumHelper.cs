namespace GameEngine;

/// <summary>Enumeration helpers for Lua.</summary>
public static class CsEnumHelper
{
    /// <summary>
    /// The value named <paramref name="v"/> of the enumeration <paramref name="typeName"/> (full name) in the
    /// assembly that defines <paramref name="refType"/>; null when the type is missing or not an enumeration.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="v"/> names no value of the enumeration.</exception>
    public static object? GetEnumValue(Type? refType, string typeName, string v)
    {
        var type = refType?.Assembly.GetType(typeName, throwOnError: false);
        if (type is not { IsEnum: true }) return null;
        return Enum.Parse(type, v);
    }

    /// <summary>The numeric value of an enumeration value; 0 for null.</summary>
    public static int EnumValueToInt(object? enumValue) => enumValue?.GetHashCode() ?? 0;
}
