/*
 * Checks the CRC-32 and MD5 helpers against known digests, including the empty input, where CRC-32
 * gives 0 but MD5 still gives 32 digits.
 */
using System.Text;
using Engine.Core;

namespace Engine.Tests.Core;

public class HashingTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Crc32_matches_the_standard_check_values(string text, uint expected) =>
        Assert.Equal(expected, Crc32Util.Of(Encoding.ASCII.GetBytes(text)));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5_is_lower_case_hex(string text, string expected)
    {
        // The byte and text overloads must agree on the same input.
        Assert.Equal(expected, Md5Hex.Of(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(expected, Md5Hex.Of(text));
    }
}
