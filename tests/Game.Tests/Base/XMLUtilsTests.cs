/*
 * Checks how XMLUtils turns attribute text into numbers, vectors, matrices, lists, curves and
 * object properties. Most tests build a one-attribute element with E, call a reader with a default
 * that differs from the expected value, and compare. Bad text must end in a default, a zero part
 * or null rather than an exception, and some of these cases also log. The constructor therefore
 * collects log messages in _logged, and Dispose unregisters the callback.
 */
using System.Globalization;
using System.Xml.Linq;
using Engine.Mathematics;
using GameEngine.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class XMLUtilsTests : BaseFixture
{
    private readonly List<string> _logged = new();
    private readonly Plugins.Base.BaseLogger.LogMsgCallback _onLog;

    public XMLUtilsTests()
    {
        _onLog = (m, _) => _logged.Add(m);
        Plugins.Base.BaseLogger.currentLogLevels = Plugins.Base.BaseLogger.LOG_LEVEL_ALL;
        Plugins.Base.BaseLogger.RegisterLogMsgCallback(_onLog);
    }

    public override void Dispose()
    {
        Plugins.Base.BaseLogger.UnRegisterLogMsgCallback(_onLog);
        base.Dispose();
    }

    private static XElement E(string text) => new("n", new XAttribute("a", text));

    /// <summary>
    /// An element without the attribute, to tell a missing attribute from one with empty text.
    /// </summary>
    private static readonly XElement Bare = new("n");

    /// <summary>
    /// Float readers take whole numbers and scale them: 1500 becomes 1.5 with "float" and 500
    /// becomes 0.0005 with "floatEx", while "1.5" is no whole number and gives the default 7. For
    /// bool, "2" is a number and gives false, but "yes" cannot be parsed and gives the default
    /// true. A byte of 256 overflows to the default, and an empty string is returned as it is.
    /// </summary>
    public static TheoryData<string, string, object> ScalarCases => new()
    {
        // reader, attribute text, expected (default 7 / 7f / true / "d")
        { "float", "1500", 1.5f },
        { "float", "1.5", 7f },
        { "float", " -250 ", -0.25f },
        { "floatEx", "500", 0.0005f },
        { "int", "+12", 12 },
        { "int", "12x", 7 },
        { "bool", "1", true },
        { "bool", "2", false },
        { "bool", "yes", true },
        { "byte", "255", (byte)255 },
        { "byte", "256", (byte)7 },
        { "sbyte", "-128", (sbyte)-128 },
        { "ulong", "18446744073709551615", ulong.MaxValue },
        { "str", "", "" },
    };

    [Fact]
    public void A_missing_attribute_gives_the_default()
    {
        Assert.Equal((7, 7f, "d", new Vector3(1, 1, 1)),
            (XMLUtils.getNodeAttributeInt(Bare, "a", 7), XMLUtils.getNodeAttributeFloat(Bare, "a", 7f),
             XMLUtils.getNodeAttributeStr(Bare, "a", "d"), XMLUtils.getNodeAttributeVector3(Bare, "a", new Vector3(1, 1, 1))));
        // List readers have no default argument; a missing attribute gives null, not an empty
        // array.
        Assert.Null(XMLUtils.getNodeAttributeIntList(Bare, "a"));
    }

    [Theory]
    [MemberData(nameof(ScalarCases))]
    public void Scalar_readers_parse_or_fall_back_to_the_default(string reader, string text, object expected)
    {
        var actual = Read(reader, E(text));
        // Scaling is not exact in binary, so floats are compared to five decimals.
        if (expected is float f) Assert.Equal(f, (float)actual, 5);
        else Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Each result is boxed in its own type, so comparing it with the boxed expected value checks
    /// the type as well. The defaults here must match those the table assumes.
    /// </summary>
    private static object Read(string reader, XElement n) => reader switch
    {
        "float" => XMLUtils.getNodeAttributeFloat(n, "a", 7f),
        "floatEx" => XMLUtils.getNodeAttributeFloatEx(n, "a", 7f),
        "int" => XMLUtils.getNodeAttributeInt(n, "a", 7),
        "bool" => XMLUtils.getNodeAttributeBool(n, "a", true),
        "byte" => XMLUtils.getNodeAttributeByte(n, "a", 7),
        "sbyte" => XMLUtils.getNodeAttributeSbyte(n, "a", 7),
        "ulong" => XMLUtils.getNodeAttributeULong(n, "a", 7),
        "str" => XMLUtils.getNodeAttributeStr(n, "a", "d"),
        _ => throw new ArgumentException(reader),
    };

    [Fact]
    public void Vector_and_colour_readers_follow_their_part_counts()
    {
        var d2 = new Vector2(9, 9);
        // Vector parts are plain decimals, not thousandths. Vector4 and Color accept three parts
        // and fill the last with 0 and 1; Vector2 given three parts returns its default, while one
        // unreadable part among two becomes 0.
        Assert.Equal(new Vector4(1, 2, 3, 0), XMLUtils.getNodeAttributeVector4(E("1,2,3"), "a", default));
        Assert.Equal(new Color(1, 0, 0, 1), XMLUtils.getNodeAttributeColor(E("1,0,0"), "a", default));
        Assert.Equal(d2, XMLUtils.getNodeAttributeVector2(E("1,2,3"), "a", d2));
        Assert.Equal(new Vector2(1, 0), XMLUtils.getNodeAttributeVector2(E("1,x"), "a", d2));
        Assert.Equal(new Vector2(1, 0), XMLUtils.getNodeAttributeVector2(E("1,"), "a", d2)); // empty parts are kept
        Assert.Equal(new Vector3Int(1, -2, 3), XMLUtils.getNodeAttributeVector3i(E("1,-2,3"), "a", default));
        // 16909060 is 0x01020304, and the bytes come out lowest first: 4, 3, 2, 1.
        Assert.Equal(new Byte4(4, 3, 2, 1), new Byte4(XMLUtils.getNodeAttributeByte4(E("16909060"), "a")));
    }

    /// <summary>
    /// A record struct compares by value, so one assertion covers four bytes.
    /// </summary>
    private readonly record struct Byte4(byte A, byte B, byte C, byte D)
    {
        public Byte4(byte[] b) : this(b[0], b[1], b[2], b[3]) { }
    }

    [Fact]
    public void Strict_integer_vectors_and_short_matrices_log_and_give_the_default_instead_of_throwing()
    {
        // Unlike the float vectors, one bad part discards the whole vector: the readable 1 is
        // dropped too.
        Assert.Equal(new Vector2Int(5, 5), XMLUtils.getNodeAttributeVector2i(E("1,2.5"), "a", new Vector2Int(5, 5)));
        Assert.Contains(_logged, l => l.Contains("non-integer part '2.5'"));
        Assert.Equal(Matrix4x4.identity, XMLUtils.getNodeAttributeMatrix4x4(E("1,2,3"), "a", Matrix4x4.identity, 1));
        Assert.Contains(_logged, l => l.Contains("a matrix needs 16"));
    }

    [Fact]
    public void Matrices_are_read_row_by_row_and_scaled_by_fix()
    {
        // This reader scales by a thousandth, so 1000 becomes 1. The zero default makes a fallback
        // show up as a failure.
        Assert.Equal(Matrix4x4.identity,
            XMLUtils.getNodeAttributeExMatrix4x4(E("1000,0,0,0,0,1000,0,0,0,0,1000,0,0,0,0,1000"), "a", Matrix4x4.zero));
        // The second number lands in row 0, column 1; reading by columns would put it in m[1, 0].
        var m = XMLUtils.getNodeAttributeMatrix4x4(E("0,1,0,0,0,0,0,0,0,0,0,0,0,0,0,2"), "a", Matrix4x4.zero, 0f);
        Assert.Equal((1f, 2f), (m[0, 1], m[3, 3])); // fix about 0 leaves the numbers as they are
    }

    [Fact]
    public void List_readers_handle_empty_text_counts_and_scales()
    {
        // The last argument is the wanted length. Two numbers for a length of 3 give three zeros,
        // not a partly filled array; a length of 0 accepts the count found in the text, and null
        // stands for empty text.
        Assert.Equal(new byte[3], XMLUtils.getNodeAttributeByteList(E("1,2"), "a", 3));
        Assert.Null(XMLUtils.getNodeAttributeByteList(E(""), "a", 0));
        Assert.Equal(new byte[] { 1, 2 }, XMLUtils.getNodeAttributeByteList(E("1,2"), "a", 0));
        Assert.Equal(new byte[2], XMLUtils.getNodeAttributeByteList(Bare, "a", 2));
        Assert.Null(XMLUtils.getNodeAttributeVector2iList(E("1,2,3"), "a"));
        Assert.Equal(new[] { new Vector3(1, 2, -0.5f) }, XMLUtils.getNodeAttributeVector3List(E("1000,2000,-500"), "a"));
        // An empty part counts as 0 instead of being dropped, so later entries keep their index.
        Assert.Equal(new[] { 1, 0, 2 }, XMLUtils.getNodeAttributeIntList(E("1,,2"), "a"));
        Assert.Equal(new[] { 0.5f, 2f }, XMLUtils.getNodeAttributeFloatList(E("500,2000"), "a"));
        Assert.Equal(new[] { "a", "", "b" }, XMLUtils.getNodeAttributeStringList(E("a,,b"), "a"));
        Assert.Null(XMLUtils.getNodeAttributeIntList(E(""), "a"));
    }

    [Fact]
    public void Curves_take_four_numbers_a_key_and_reject_other_counts()
    {
        // Eight numbers make two keys, the second at time 1 with value 2, so evaluating at 1 hits
        // that key exactly.
        var c = XMLUtils.getNodeAttributeCurve(E("0,0,0,0,1,2,0,0"), "a")!;
        Assert.Equal(2, c.length);
        Assert.Equal(2f, c.Evaluate(1f), 4);
        Assert.Null(XMLUtils.getNodeAttributeCurve(E("0,0,0"), "a"));
        Assert.Contains(_logged, l => l.Contains("not a multiple of 4"));
    }

    [Fact]
    public void Child_attributes_are_found_by_path()
    {
        var root = XElement.Parse("<r><a><b v='x'/></a><b v='y'/></r>");
        // The path is followed from the given element: "a/b" finds the nested b and not the one
        // directly under the root.
        Assert.Equal("x", XMLUtils.getChildAttributeStr(root, "a/b", "v", "d"));
        Assert.Equal("d", XMLUtils.getChildAttributeStr(root, "c", "v", "d"));
        // "[[" is not valid XPath, and count(a) and string(a) yield a number and a string instead
        // of nodes; each must end in the default.
        Assert.Equal("d", XMLUtils.getChildAttributeStr(root, "[[", "v", "d"));
        Assert.Equal("d", XMLUtils.getChildAttributeStr(root, "count(a)", "v", "d"));
        Assert.Equal("d", XMLUtils.getChildAttributeStr(root, "string(a)", "v", "d"));
    }

    /// <summary>
    /// Level and Name start with values that no reset would give, so a property left untouched is
    /// noticed. Unsupported has a type without a reader, and ReadOnly has no setter, so filling
    /// must get past both.
    /// </summary>
    private sealed class Record
    {
        public int Level { get; set; } = 9;
        public float Scale { get; set; }
        public Color Tint { get; set; }
        public string Name { get; set; } = "old";
        public Vector3 Pos { get; set; }
        public DateTime Unsupported { get; set; }
        public int ReadOnly => 3;
    }

    [Fact]
    public void Properties_are_filled_from_attributes_of_their_names_and_missing_ones_reset()
    {
        var r = new Record();
        XMLUtils.getNodeAttributeByClass(r, XElement.Parse("<n Scale='1500' Pos='1,2,3'/>"));
        // Scale is read in thousandths, and the expected value repeats that multiplication to get
        // the same rounding. Pos is read unscaled; the missing Level, Tint and Name become 0,
        // white and the empty string.
        Assert.Equal((0, 1500 * 0.001f, new Color(1, 1, 1, 1), "", new Vector3(1, 2, 3)), (r.Level, r.Scale, r.Tint, r.Name, r.Pos));
        Assert.Contains(_logged, l => l.Contains("不支持的数据类型:Unsupported"));
    }

    [Fact]
    public void Parsing_does_not_depend_on_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German numbers use a comma for decimals and a dot for groups, so parsing by the
            // current culture would misread "1.25".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(new Vector2(1.25f, -2.5f), XMLUtils.getNodeAttributeVector2(E("1.25,-2.5"), "a", default));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
