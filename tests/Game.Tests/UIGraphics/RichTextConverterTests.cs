/*
 * Feeds markup to text components and checks the converted text along with the marks recorded for
 * images, faces, links and lines. Assigning text runs the conversion, after which the text
 * property returns the converted string and extendData holds the marks, which Describe flattens
 * into one comparable line. Later tests follow the life of those marks over several assignments:
 * reuse, hiding and the choice of slot. The extender and the sprite manager are reached through
 * static members, so their state is shared beyond a single text component.
 */
using System.Globalization;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UIGraphics;

/// <summary>The markup converter: output text and the marks recorded, case by case.</summary>
[Collection("Engine")]
public sealed class RichTextConverterTests : RichTextFixture
{
    /// <summary>
    /// The columns are input, font size, converted text and marks. Ranges count characters of the
    /// converted text and include both ends: "Buy" is 0..2 and the eight characters of "&lt;quad
    /// /&gt;" are 0..7, while an empty underline ends before it starts, 0..-1. A closing tag that
    /// does not match the innermost open one stops the conversion, so "&lt;b&gt;x&lt;/i&gt;y" keeps
    /// only "&lt;b&gt;x".
    /// </summary>
    public static TheoryData<string, int, string, string> Cases => new()
    {
        { "a<b>c</b>", 20, "a<b>c</b>", "" },
        { "<b>x</i>y", 20, "<b>x", "" },
        { "x</b>", 20, "x", "" },
        { "<l=shop>Buy</l> now", 20, "Buy now", "link 0..2 shop" },
        { "<u>ab</u>", 20, "ab", "underline 0..1 -" },
        { "<u=#FF0000>ab</u>", 20, "ab", "underline 0..1 #FF0000" },
        { "<d=nocolour>ab</d>", 20, "ab", "strike 0..1 -" },
        { "<img=icon_gold/>5", 20, "<quad />5", "image 0..7 icon_gold@Global_RichText" },
        { "<img=icon,Atlas_A,x/>", 20, "<quad />", "image 0..7 icon@Atlas_A" },
        { "<img= icon/>", 20, "<quad />", "image 0..7  icon@Global_RichText" },
        { "<img=icon>", 20, "<img=icon>", "" },
        { "<img/>tail", 20, "<quad />", "" },
        { "<face=smile/>", 20, "<quad width=2.0 />", "face 0..17 smile" },
        { "<face=smile/>", 40, "<quad />", "face 0..7 smile" },
        { "<Color=red>x", 20, "<Color=red>x", "" },
        { "<color =red>x", 20, "<color =red>x", "" },
        { "a\uD83D\uDE00b", 20, "ab", "" },
        { "a\uD83Db", 20, "a\uD83Db", "" },
        { "<color=red>x", 20, "<color=red>x", "" },
        { "<l=a>x", 20, "x", "" },
        { "<l>x</l>", 20, "", "" },
        { "<b><l=a>x</b></l>", 20, "<b>x", "" },
        { "<l=a><b>x</b></l>", 20, "<b>x</b>", "link 0..7 a" },
        { "a < b <b>x</b>", 20, "a < b <b>x</b>", "" },
        { "<u></u>x", 20, "x", "underline 0..-1 -" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Converts_markup_and_records_its_marks(string input, int fontSize, string expected, string marks)
    {
        var t = NewText(fontSize: fontSize);
        t.text = input;
        Assert.Equal(expected, t.text);
        Assert.Equal(marks, Describe(t.extendData as TextExtendData));
    }

    /// <summary>
    /// Skips marks that are no longer valid, because the lists keep them for reuse. The order is
    /// images and faces, then links, then lines, whatever their order in the text, and a line
    /// without a parameter shows "-".
    /// </summary>
    private static string Describe(TextExtendData? d)
    {
        if (d == null) return "";
        var parts = new List<string>();
        foreach (var m in d.images.Where(m => m.valid))
            parts.Add(m.markType == TextExtendMark.MARK_IMAGE ? $"image {m.left}..{m.right} {m.param0}@{m.param1}" : $"face {m.left}..{m.right} {m.param0}");
        foreach (var m in d.links.Where(m => m.valid)) parts.Add($"link {m.left}..{m.right} {m.param0}");
        foreach (var m in d.lines.Where(m => m.valid))
            parts.Add($"{(m.markType == TextExtendMark.MARK_UNDERLINE ? "underline" : "strike")} {m.left}..{m.right} {m.param0 ?? "-"}");
        return string.Join("; ", parts);
    }

    [Fact]
    public void Face_quad_width_is_written_in_the_invariant_culture()
    {
        var old = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting with the current culture would give 2,0
        // here. The old culture is put back in the finally block, so a failed assertion does not
        // leave it changed for later code.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var t = NewText(fontSize: 20);
            t.text = "<face=smile/>";
            Assert.Equal("<quad width=2.0 />", t.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void Line_colours_parse_and_stopped_conversions_do_not_grow_the_tag_pool()
    {
        var t = NewText();
        t.text = "<u=#FF0000>ab</u>";
        var d = (TextExtendData)t.extendData!;
        Assert.Equal(1f, d.lines[0].color.r);
        Assert.Equal(0f, d.lines[0].color.g);

        var ext = TextExtensionManager.TextExtender!;
        // The closing b does not match the innermost open l, so each run stops with four tags
        // still open. If every run left its four marks behind, the pool would reach 200 after 50
        // runs; it may hold 4 at most.
        for (var i = 0; i < 50; i++) ext.GetExtendedText(null, "<b><i><u><l=x>stop</b>" + i, true);
        Assert.InRange(ext.pooledMarkCount, 0, 4);
    }

    [Fact]
    public void Without_an_extender_text_is_stored_as_given_also_with_the_four_byte_switch()
    {
        // Without an extender the setter stores the string untouched: the link tags and the
        // surrogate pair both survive, even with the switch for removing such characters on.
        TextExtensionManager.Release();
        var t = NewText();
        t.remove4ByteChars = true;
        t.text = "<l=a>x</l>\uD83D\uDE00";
        Assert.Equal("<l=a>x</l>\uD83D\uDE00", t.text);
        Assert.Null(t.extendData);
        Assert.Equal("<b>k", TextExtensionHelper.GetExtendedText("<b>k", true));

        TextExtensionManager.Init();
        // The extender is back, but this text does not use the extension: the surrogate pair is
        // removed while the link tag stays as ordinary characters.
        var plain = NewText(extended: false);
        plain.remove4ByteChars = true;
        plain.text = "a\uD83D\uDE00<l=q>b";
        Assert.Equal("a<l=q>b", plain.text);
    }

    [Fact]
    public void Assignments_convert_each_time_and_empty_text_hides_the_images()
    {
        USpriteMgr.Instance.AddSprite("Global_RichText", NewSprite("gem"));
        var t = NewText();
        // Empty text on a fresh component creates no extend data, so the data checked next comes
        // from the image markup alone.
        t.text = "";
        Assert.Null(t.extendData);
        t.text = "<img=gem/>x";
        var d = (TextExtendData)t.extendData!;
        var img = d.images[0];
        Assert.Equal("_TEXTIMAGE_0", img.go!.name);
        Assert.Same(USpriteMgr.Instance.GetSprite("Global_RichText", "gem"), img.image!.sprite);
        Rebuild(t);
        // The picture's object is switched on only by this pass, which has to follow the rebuild
        // of the text.
        TextImageRebuildMgr.LateUpdate();
        Assert.True(img.go.activeSelf);

        // The same markup again converts again (the stored text is the converted one), reusing the mark and its object.
        t.text = "<img=gem/>x";
        Assert.True(img.valid);
        Assert.Single(d.images);

        // Clearing the text invalidates the mark and hides its object but keeps both, along with
        // the extend data, ready for a later assignment.
        t.text = "";
        Assert.False(img.valid);
        Assert.False(img.go.activeSelf);
        Assert.True(d.NeedExtend());
    }

    [Fact]
    public void A_free_face_slot_is_not_taken_by_an_image_so_each_shows_its_own_picture()
    {
        USpriteMgr.Instance.AddSprite("Global_RichText", NewSprite("gem"));
        USpriteMgr.Instance.AddSprite("Global_Face", NewSprite("#smile0001"));
        var t = NewText();
        t.text = "<face=smile/>";
        Rebuild(t);
        TextImageRebuildMgr.LateUpdate();
        var d = (TextExtendData)t.extendData!;
        Assert.NotNull(d.images[0].face);

        t.text = "<img=gem/>";
        // The old face mark stays in slot 0 with its own component, and the image gets a new slot
        // 1. Slots are therefore reused only for the same kind of mark.
        Assert.Equal(2, d.images.Count);
        Assert.Equal(TextExtendMark.MARK_IMAGE, d.images[1].markType);
        Assert.Equal("gem", d.images[1].image!.sprite!.name);
        Assert.Equal(1001, d.posMap[0]);
    }
}
