using System.Globalization;
using Engine.Core;
using YarvSDK;

namespace Game.Tests.SdkBridge;

public class YarvJsonMappingTests
{
    private sealed class Flags : YarvParam
    {
        public int level { get; set; }
        public bool on { get; set; }
        public long big { get; set; }
        public double ratio { get; set; }
        public Kind kind { get; set; }
        public List<int>? nums { get; set; }
        public YarvParam? child { get; set; }
        public string? name { get; set; }
    }

    private enum Kind { None = 0, Alpha = 1, Beta = 2 }

    public YarvJsonMappingTests() => EngineLog.consoleEnabled = false;

    [Fact]
    public void Result_reads_properties_and_keeps_other_members_in_the_maps()
    {
        var r = new YarvResult("{\"code\":\"1\",\"msg\":\"ok\",\"data\":\"plain\",\"x\":2}");
        Assert.Equal(1, r.code);
        Assert.Equal("ok", r.msg);
        Assert.Equal("plain", r.data!.getReslut());
        Assert.Equal("2", r.get("x"));
        Assert.Equal("2", r.get("X"));
    }

    [Theory]
    [InlineData("[1,2]", "[1,2]")]
    [InlineData("x", "x")]
    [InlineData("plain text", "plain text")]
    public void Non_object_text_is_kept_whole_as_result(string text, string expected) =>
        Assert.Equal(expected, new YarvParam(text).getReslut());

    [Fact]
    public void Member_kinds_go_to_the_right_map()
    {
        var p = new YarvParam("{\"flag\":true,\"mixed\":[1,2.5],\"dbl\":[1.5,2],\"strs\":[\"a\",\"b\"],\"gone\":null,\"obj\":{\"k\":\"v\"}}");
        Assert.Equal("True", p.get("flag"));
        Assert.True(p.get("flag", false));
        Assert.Equal(new List<int> { 1, 2 }, p.getObj("mixed"));
        Assert.Equal(new List<double> { 1.5, 2 }, p.getObj("dbl"));
        Assert.Equal(new List<string> { "a", "b" }, p.getObj("strs"));
        Assert.Null(p.get("gone"));
        Assert.False(p.getDictionary().ContainsKey("gone"));
        Assert.Equal("v", ((YarvParam)p.getObj("obj")!).get("k"));
        Assert.Equal("{\"flag\":\"True\",\"mixed\":[1,2],\"dbl\":[1.5,2],\"strs\":[\"a\",\"b\"],\"obj\":{\"k\":\"v\"}}", p.toJson());
    }

    [Fact]
    public void Empty_array_keeps_an_earlier_value()
    {
        var p = new YarvParam("{\"list\":[\"a\"]}");
        p.fromJson("{\"list\":[]}");
        Assert.Equal(new List<string> { "a" }, p.getObj("list"));
    }

    [Theory]
    [InlineData("{\"level\":\"7\"}", "level", 7)]
    [InlineData("{\"level\":3.9}", "level", 3)]
    [InlineData("{\"LEVEL\":-2.7}", "level", -2)]
    [InlineData("{\"on\":\"TRUE\"}", "on", true)]
    [InlineData("{\"on\":1}", "on", true)]
    [InlineData("{\"on\":2}", "on", false)]
    [InlineData("{\"on\":\"yes\"}", "on", false)]
    [InlineData("{\"big\":\"9000000000\"}", "big", 9000000000L)]
    [InlineData("{\"big\":\"x\"}", "big", 0L)]
    [InlineData("{\"ratio\":\"0.25\"}", "ratio", 0.25)]
    [InlineData("{\"kind\":\"beta\"}", "kind", 2)]
    [InlineData("{\"kind\":1}", "kind", 1)]
    [InlineData("{\"kind\":\"zzz\"}", "kind", 0)]
    [InlineData("{\"name\":{\"a\":1}}", "name", "{\"a\":1}")]
    [InlineData("{\"name\":5}", "name", "5")]
    public void Single_value_conversions(string json, string property, object expected)
    {
        var f = new Flags();
        f.fromJson(json);
        object? actual = typeof(Flags).GetProperty(property)!.GetValue(f);
        if (actual is Kind k) actual = (int)k;
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Lists_and_nested_entities_are_read_into_typed_properties()
    {
        var f = new Flags();
        f.fromJson("{\"nums\":[1,\"2\",3.7],\"child\":{\"a\":\"b\"}}");
        Assert.Equal(new List<int> { 1, 2, 3 }, f.nums);
        Assert.Equal("b", f.child!.get("a"));
        // A scalar for a list property is logged and dropped, not put into the maps.
        f.fromJson("{\"nums\":5}");
        Assert.Equal(new List<int> { 1, 2, 3 }, f.nums);
        Assert.False(f.getDictionary().ContainsKey("nums"));
    }

    [Fact]
    public void Writing_leaves_nulls_out_and_a_map_entry_overrides_a_property_in_place()
    {
        Assert.Equal("{\"code\":1}", new YarvResult { code = 1 }.toJson());
        var r = new YarvResult { code = 1, msg = "m" };
        r.put("extra", "e").put("code", "9");
        Assert.Equal("{\"code\":\"9\",\"msg\":\"m\",\"extra\":\"e\"}", r.toJson());
        Assert.Equal("{\"code\":1,\"msg\":null,\"data\":null}", YarvJsonUtil.YarvEntityToJsonString(new YarvResult { code = 1 }));
        Assert.Equal("{\"level\":0,\"on\":false,\"big\":0,\"ratio\":0,\"kind\":2}", new Flags { kind = Kind.Beta }.toJson());
    }

    [Fact]
    public void Get_prefers_an_exact_property_even_when_null()
    {
        var r = new YarvResult();
        r.putObj("msg", new YarvParam("{\"a\":\"b\"}"));
        Assert.Null(r.get("msg"));
        r.msg = "text";
        Assert.Equal("text", r.get("MSG"));
        r.putObj("list", new List<int> { 1, 2 });
        Assert.Equal("[1,2]", r.get("list"));
    }

    [Theory]
    [InlineData(" ", "+")]
    [InlineData("&", "%26")]
    [InlineData("é", "%c3%a9")]
    [InlineData("~*()-_.", "~*()-_.")]
    [InlineData("\n", "%0a")]
    [InlineData("a=b/c?", "a%3db%2fc%3f")]
    [InlineData("Az09", "Az09")]
    [InlineData(null, "")]
    public void UrlEncode_table(string? text, string expected) => Assert.Equal(expected, YarvUrlImpl.UrlEncode(text));

    [Theory]
    [InlineData("http://h/p", "http://h/p?a=1&b=x+y")]
    [InlineData("http://h/p?q=1", "http://h/p?q=1&a=1&b=x+y")]
    [InlineData(null, "null?a=1&b=x+y")]
    public void FillUrl_appends_the_query_with_the_right_separator(string? url, string expected)
    {
        var p = new YarvParam();
        p.put("a", "1").put("b", "x y");
        Assert.Equal(expected, p.FillUrl(url));
        Assert.Equal("http://h?", new YarvParam().FillUrl("http://h"));
    }

    [Fact]
    public void ListToString_writes_each_element_bare()
    {
        var a = new YarvParam("{\"k\":\"1\"}");
        var b = new YarvParam("{\"k\":\"2\"}");
        Assert.Equal("[{\"k\":\"1\"},{\"k\":\"2\"}]", YarvParam.listToString(new List<YarvParam> { a, b }));
        Assert.Equal("[1,2.5,abc]", YarvParam.listToString(new List<object> { 1, 2.5, "abc" }));
        Assert.Equal("[]", YarvParam.listToString(null));
        Assert.Equal(2, YarvParam.parseList<YarvParam>("[{\"k\":\"1\"},{\"k\":\"2\"}]").Count);
        Assert.Empty(YarvParam.parseList<int>("{bad"));
        Assert.Empty(YarvParam.parseList<YarvParam>("[{\"k\":\"1\",\"k\":\"2\"}]"));
        Assert.Empty(YarvParam.parseList<string>("[\"\\ud800\"]"));
        Assert.NotNull(new YarvParam("{\"k\":\"1\",\"k\":\"2\"}"));
    }

    [Theory]
    [InlineData("5", 0, 5)]
    [InlineData("x", 7, 7)]
    [InlineData(null, 3, 3)]
    public void ParseValue_falls_back_to_the_default(string? text, int def, int expected) =>
        Assert.Equal(expected, YarvParam.parseValue(text, def));

    [Fact]
    public void Numbers_read_and_write_with_a_dot_under_a_decimal_comma_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var f = new Flags();
            f.fromJson("{\"ratio\":\"1.5\"}");
            Assert.Equal(1.5, f.ratio);
            Assert.Contains("\"ratio\":1.5", f.toJson());
            Assert.Equal(2.5, YarvParam.parseValue("2.5", 0.0));
            var p = new YarvParam();
            p.putObj("d", new List<double> { 0.5 });
            Assert.Equal("[0.5]", p.get("d"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Non_ascii_text_is_written_unescaped()
    {
        var p = new YarvParam();
        p.put("m", "未知 \"q\"");
        Assert.Equal("{\"m\":\"未知 \\\"q\\\"\"}", p.toJson());
        Assert.Equal("未知 \"q\"", new YarvParam(p.toJson()).get("m"));
    }
}
