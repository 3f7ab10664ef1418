/*
 * Checks that encrypted word lists turn back into their entries and that unreadable input gives
 * null instead of an exception. Encrypt takes plain bytes and a secret, Decrypt gives text or
 * null, and SplitLines cuts that text into entries. Fixed vectors pin the format, and the fuzz
 * class at the end sends damaged lists through the same chain and on into a filter.
 */
using System.Text;
using GameEngine.WordFilter;

namespace Game.Tests.WordFilter;

public class WordListCipherTests
{
    private const string Secret = "demo-secret";

    /// <summary>
    /// Key and vector are 16 bytes each: the hex characters themselves as ASCII, not the bytes they
    /// spell. Deriving them differently would make existing lists unreadable.
    /// </summary>
    [Fact]
    public void Key_and_vector_come_from_the_two_halves_of_the_digest()
    {
        var (key, iv) = WordListCipher.DeriveKey(Secret);
        Assert.Equal("a9e5bdf70390a223", Encoding.ASCII.GetString(key));
        Assert.Equal("2ab70601a753a9d3", Encoding.ASCII.GetString(iv));
    }

    /// <summary>
    /// Comparing with fixed cipher bytes catches a change that still round-trips. The second plain
    /// text starts with EF BB BF, the UTF-8 byte order mark, which must not end up in the first
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("61620d0a20e59d8fe8af8d200a0a616263640a", "4f720321262a71a06dd4af2bf4633332075bb2d5e1d9b81433bd176ed3f5594c", new[] { "ab", "坏词", "abcd" })]
    [InlineData("efbbbf61620a", "5c9e2b43143dcfcea37ad8d5541399f5", new[] { "ab" })]
    public void Test_vectors(string plainHex, string cipherHex, string[] entries)
    {
        var plain = Convert.FromHexString(plainHex);
        var cipher = Convert.FromHexString(cipherHex);
        Assert.Equal(cipher, WordListCipher.Encrypt(plain, Secret));
        var text = WordListCipher.Decrypt(cipher, Secret);
        Assert.NotNull(text);
        Assert.Equal(entries, WordListCipher.SplitLines(text));
    }

    /// <summary>
    /// The truncated case drops one byte, so the length is no longer a multiple of 16. The last two
    /// are encrypted correctly but hold invalid UTF-8, so decoding has to refuse them and not put
    /// in replacement characters.
    /// </summary>
    public static TheoryData<string, byte[]?, string?> Unreadable()
    {
        var good = WordListCipher.Encrypt("ab\n"u8.ToArray(), Secret);
        return new TheoryData<string, byte[]?, string?>
        {
            { "wrong secret", good, "other-secret" },
            { "no secret", good, null },
            { "empty secret", good, "" },
            { "no data", null, Secret },
            { "empty data", [], Secret },
            { "truncated", good[..^1], Secret },
            { "not UTF-8 inside", WordListCipher.Encrypt([0x61, 0xFF, 0xFE, 0x0A], Secret), Secret },
            { "lone surrogate encoded inside", WordListCipher.Encrypt([0xED, 0xA0, 0x80], Secret), Secret },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_lists_give_null(string name, byte[]? data, string? secret)
    {
        _ = name;
        Assert.Null(WordListCipher.Decrypt(data, secret));
    }

    /// <summary>
    /// Only \n ends a line. Trimming removes the \r of a \r\n, and lines left empty are dropped,
    /// but a \r inside a line stays: "x\ry" is one entry.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\n", new[] { "a", "b" })]
    [InlineData("  a  \n\n\t\n b c \r\n", new[] { "a", "b c" })]
    [InlineData("\n\r\n", new string[0])]
    [InlineData("x\ry", new[] { "x\ry" })]
    public void List_text_lines(string text, string[] expected) => Assert.Equal(expected, WordListCipher.SplitLines(text));
}

public class WordListCipherFuzzTests
{
    [Fact]
    public void Mutated_list_files_decipher_to_null_or_text_and_never_throw()
    {
        var rng = new Random(7);
        var plain = System.Text.Encoding.UTF8.GetBytes(string.Join("\n", Enumerable.Range(0, 200).Select(i => "词" + i)));
        var good = WordListCipher.Encrypt(plain, "demo-secret");
        var filter = new FWFilter();
        for (var round = 0; round < 2000; round++)
        {
            // Damage goes into a copy, so it does not pile up from round to round.
            var bytes = (byte[])good.Clone();
            switch (rng.Next(4))
            {
                case 0:
                    // XOR with 1 to 255 never leaves the byte it hits unchanged.
                    for (var k = rng.Next(1, 4); k > 0; k--) bytes[rng.Next(bytes.Length)] ^= (byte)rng.Next(1, 256);
                    break;
                case 1:
                    // The new length runs from 0 to one less than the full length, so empty input
                    // occurs too.
                    bytes = bytes[..rng.Next(bytes.Length)];
                    break;
                case 2:
                    bytes = [.. bytes, .. Enumerable.Range(0, rng.Next(1, 40)).Select(_ => (byte)rng.Next(256))];
                    break;
                default:
                    rng.NextBytes(bytes);
                    break;
            }
            var text = WordListCipher.Decrypt(bytes, "demo-secret");
            // Null is a valid outcome, and so is text, since damage can leave something readable;
            // only an exception fails the test.
            if (text == null) continue;
            // Whatever deciphers must still load and match without failing.
            filter.PublishBlackTree(filter.BuildBlackTree(WordListCipher.SplitLines(text)));
            _ = filter.IsForbidden("词1 and more", false);
        }
    }
}
