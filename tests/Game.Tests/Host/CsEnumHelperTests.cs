/*
 * Checks the enum helper's three outcomes: a value for a good name, null for a type that cannot be
 * used, and an exception for a bad value name.
 */
using Engine.Core;
using GameEngine;

namespace Game.Tests.Host;

public sealed class CsEnumHelperTests
{
    [Fact]
    public void Enum_values_are_found_by_type_and_value_name()
    {
        var value = CsEnumHelper.GetEnumValue(typeof(EngineLog), typeof(LogKind).FullName!, nameof(LogKind.Warning));
        Assert.Equal(LogKind.Warning, value);
        Assert.Equal((int)LogKind.Warning, CsEnumHelper.EnumValueToInt(value));
        // Null converts to 0, so it cannot be told from a member whose value is 0.
        Assert.Equal(0, CsEnumHelper.EnumValueToInt(null));
    }

    /// <summary>
    /// The second name is an existing class that is no enum; it gives null just like an unknown
    /// type.
    /// </summary>
    [Theory]
    [InlineData("No.Such.Type")]
    [InlineData("Engine.Core.EngineLog")]
    public void A_missing_or_non_enum_type_gives_null(string typeName)
    {
        Assert.Null(CsEnumHelper.GetEnumValue(typeof(EngineLog), typeName, "Warning"));
        Assert.Null(CsEnumHelper.GetEnumValue(null, typeName, "Warning"));
    }

    [Fact]
    public void A_bad_value_name_throws_to_the_caller()
    {
        Assert.Throws<ArgumentException>(() => CsEnumHelper.GetEnumValue(typeof(EngineLog), typeof(LogKind).FullName!, "NoSuchKind"));
    }
}
