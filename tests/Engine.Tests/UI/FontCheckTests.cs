/*
 * Builds a tiny font in memory, damages its bytes and checks that loading refuses it instead of
 * failing later while drawing. The intact font is tested first, then named kinds of damage, then
 * thousands of mutated copies.
 */
using System.Buffers.Binary;
using Engine.Core;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Fonts are checked before the rasteriser reads them: damaged ones are refused with a log line.</summary>
public sealed class FontCheckTests : UITestBase
{
    /// <summary>
    /// A refusal is a normal outcome here, so null is returned either way. Fonts that do load are
    /// drawn at two sizes and in bold to reach the rasteriser, then destroyed so they don't pile up
    /// over the runs.
    /// </summary>
    private static object? LoadAndDraw(byte[] data)
    {
        var f = Font.FromBytes(data, "fuzz");
        if (f == null) return null;
        foreach (var c in "ABC") f.GetCharacterInfo(c, out _, 32);
        f.RequestCharacters("AB", 80, FontStyle.Bold);
        EngineObject.DestroyNow(f);
        return null;
    }

    [Fact]
    public void The_built_font_loads_and_draws_both_glyphs()
    {
        var f = Font.FromBytes(TinyFont.Build(), "tiny")!;
        Assert.NotNull(f);
        Assert.True(f.GetCharacterInfo('A', out var a, 32));
        Assert.True(f.GetCharacterInfo('B', out var b, 32));
        // B is glyph 2, the compound one, which is why writing 2 as its part below makes it refer
        // to itself.
        Assert.Equal((1, 2), (a.index, b.index));
        Assert.True(a.hasBox && b.hasBox);
    }

    /// <summary>
    /// Each row holds a function, so the bytes are built when its case runs. Values are written
    /// big-endian, as font files store them; 0x0FFF claims 4095 tables, far more than the file
    /// holds.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Damaged => new()
    {
        { "cmap subtable offset with its top bit flipped", () => Damage((d, l) => d[l.CmapRecordOffset + 4] ^= 0x80) },
        { "compound glyph naming itself", () => Damage((d, l) => BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(l.CompoundPartOffset), 2)) },
        { "compound glyph naming a glyph past the end", () => Damage((d, l) => BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(l.CompoundPartOffset), 9)) },
        { "glyph location past the outlines", () => Damage((d, l) => BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(l.LocaOffset + 4), 0x7000)) },
        { "table directory longer than the file", () => Damage((d, _) => BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(4), 0x0FFF)) },
        { "CFF outlines", () => Damage((d, _) => "OTTO"u8.CopyTo(d)) },
    };

    /// <summary>
    /// Builds a new font for each case, so one kind of damage cannot leak into another.
    /// </summary>
    private static byte[] Damage(Action<byte[], TinyFont.Layout> damage)
    {
        var d = TinyFont.Build(out var layout);
        damage(d, layout);
        return d;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_one_log_line(string name, Func<byte[]> make)
    {
        Assert.Null(Font.FromBytes(make(), "bad"));
        Assert.Single(Logged(LogKind.Error), e => e.Condition.StartsWith("font 'bad': refused", StringComparison.Ordinal));
        // The name only labels the case in test results.
        _ = name;
    }

    [Fact]
    public void Mutated_fonts_never_crash_the_rasteriser()
    {
        var console = EngineLog.consoleEnabled;
        EngineLog.consoleEnabled = false;
        try
        {
            // The fixed seed is there so that a reported index can be reproduced.
            var findings = FuzzLoop.Run([TinyFont.Build()], LoadAndDraw, 3000, seed: 474);
            Assert.Empty(findings.Select(f => $"#{f.index}: {f.problem}"));
        }
        finally { EngineLog.consoleEnabled = console; }
    }
}
