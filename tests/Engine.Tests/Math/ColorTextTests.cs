/*
 * Tests ColorText, which reads colours from hex text or names and writes them as hex. Parsing is
 * checked from both sides: accepted forms with their bytes, and malformed text that must return
 * false instead of throwing. The last test joins both directions, so the written form must also be
 * a readable one.
 */
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class ColorTextTests
{
    /// <summary>
    /// Short forms double each digit: #f80 reads as ff 88 00, so green is 136, and #1234 gives 17,
    /// 34, 51, 68. Without an alpha part, alpha is 255. Names ignore case, and lime is full green
    /// while green is only 128.
    /// </summary>
    [Theory]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#1234", 17, 34, 51, 68)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("RED", 255, 0, 0, 255)]
    [InlineData("cyan", 0, 255, 255, 255)]
    [InlineData("aqua", 0, 255, 255, 255)]
    [InlineData("blue", 0, 0, 255, 255)]
    [InlineData("darkblue", 0, 0, 139, 255)]
    [InlineData("lightblue", 173, 216, 230, 255)]
    [InlineData("purple", 128, 0, 128, 255)]
    [InlineData("yellow", 255, 255, 0, 255)]
    [InlineData("lime", 0, 255, 0, 255)]
    [InlineData("fuchsia", 255, 0, 255, 255)]
    [InlineData("magenta", 255, 0, 255, 255)]
    [InlineData("white", 255, 255, 255, 255)]
    [InlineData("silver", 192, 192, 192, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("black", 0, 0, 0, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("brown", 165, 42, 42, 255)]
    [InlineData("maroon", 128, 0, 0, 255)]
    [InlineData("green", 0, 128, 0, 255)]
    [InlineData("olive", 128, 128, 0, 255)]
    [InlineData("navy", 0, 0, 128, 255)]
    [InlineData("teal", 0, 128, 128, 255)]
    public void TryParseHtml_accepts_hex_forms_and_names(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorText.TryParseHtml(text, out Color c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
        Assert.Equal(r / 255f, c.r);
    }

    /// <summary>
    /// Only 3, 4, 6 or 8 digits are valid. The cases with a sign or space have an accepted length,
    /// so a parser that checks length and then uses a lenient number conversion would wrongly take
    /// them.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("#-12")]
    [InlineData("#+123")]
    [InlineData("# 123")]
    [InlineData("FF0000")]
    [InlineData("notacolour")]
    [InlineData(" red")]
    public void TryParseHtml_rejects_malformed_text(string? text)
    {
        Assert.False(ColorText.TryParseHtml(text, out Color c));
        Assert.Equal(default, c);
    }

    /// <summary>
    /// Channels clamp first, so 2 gives FF and -1 gives 00. Then 0.5 × 255 = 127.5 rounds to 128,
    /// which is 80, and 0.25 × 255 = 63.75 rounds to 64, which is 40.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.25f, "FF8000", "FF800040")]
    [InlineData(0f, 0f, 0f, 0f, "000000", "00000000")]
    [InlineData(2f, -1f, 0.0392157f, 1f, "FF000A", "FF000AFF")]
    public void ToHtml_gives_upper_case_hex_from_rounded_bytes(float r, float g, float b, float a, string rgb, string rgba)
    {
        var c = new Color(r, g, b, a);
        Assert.Equal(rgb, ColorText.ToHtmlRGB(c));
        Assert.Equal(rgba, ColorText.ToHtmlRGBA(c));
    }

    [Fact]
    public void Html_round_trip()
    {
        // Bytes 1 and 2 need their leading zero, as in 0102FE7F, or the text would have the wrong
        // length.
        Assert.True(ColorText.TryParseHtml("#" + ColorText.ToHtmlRGBA(new Color32(1, 2, 254, 127)), out Color c));
        Assert.Equal(new Color32(1, 2, 254, 127), (Color32)c);
    }
}
