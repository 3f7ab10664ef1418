/*
 * Checks BundleHash as text: 32 hex digits in either case parse and print back in lower case,
 * while anything else makes TryParse return false and Parse return the zero hash.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

public class BundleHashTests
{
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("FFFFFFFFFFFFFFFF0000000000000001")]
    public void Parses_and_prints_lower_case(string hex)
    {
        var h = BundleHash.Parse(hex);
        Assert.Equal(hex.ToLowerInvariant(), h.ToString());
        Assert.Equal(h, BundleHash.Parse(h.ToString()));
        Assert.False(h.isZero);
        Assert.NotEqual(BundleHash.Zero, h);
    }

    /// <summary>
    /// The rows cover missing text, 16 and 33 digits, and 32 characters with one that is not a hex
    /// digit. The leading space and plus sign matter because lenient number parsing can accept
    /// them.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData(" 123456789abcdef0123456789abcdef")]
    [InlineData("+123456789abcdef0123456789abcdef")]
    public void Bad_text_gives_zero_with_a_warning(string? hex)
    {
        using var log = new LogCapture();
        Assert.False(BundleHash.TryParse(hex, out _));
        Assert.True(BundleHash.Parse(hex).isZero);
        Assert.True(log.Has(LogKind.Warning, "bad bundle hash"));
    }

    [Fact]
    public void Zero_prints_as_32_zeros()
    {
        // All zeros is well-formed text, yet it parses to the same value that bad text yields.
        Assert.Equal(new string('0', 32), BundleHash.Zero.ToString());
        Assert.True(BundleHash.Parse(new string('0', 32)).isZero);
    }
}
