/*
 * Checks how SDKData bags are built from JSON text, from setters and from plain objects, mostly by
 * comparing their JSON output. A bag holds strings and nested bags, so other JSON values are
 * dropped, while the fields of an object are turned into text. JSON text that cannot be read as an
 * object is kept whole under "_result_".
 */
using Plugins.SDK;

namespace Game.Tests.SdkBridge;

[Collection("Engine")]
public class SDKDataTests
{
    /// <summary>
    /// Where json is null the text itself is expected under "_result_", as with the repeated member
    /// and the half surrogate pair. In the mixed row the number, boolean, array and null are
    /// dropped, and the nested object loses its number "m" in the same way.
    /// </summary>
    [Theory]
    [InlineData("ok", "{\"_result_\":\"ok\"}")]
    [InlineData("{bad", "{\"_result_\":\"{bad\"}")]
    [InlineData("[1]", "{\"_result_\":\"[1]\"}")]
    [InlineData("{\"a\":\"1\",\"a\":\"2\"}", null)]
    [InlineData("{\"a\":\"\\ud800\"}", null)]
    [InlineData("{\"s\":\"v\",\"n\":1,\"b\":true,\"a\":[\"x\"],\"z\":null,\"o\":{\"k\":\"未知\",\"m\":2}}", "{\"s\":\"v\",\"o\":{\"k\":\"未知\"}}")]
    [InlineData("{}", "{}")]
    public void FromJson_keeps_strings_and_objects_or_the_whole_text(string text, string? json)
    {
        var bag = SDKData.FromJson(text)!;
        if (json != null) Assert.Equal(json, bag.ToJson());
        else Assert.Equal(text, bag.Get("_result_"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void FromJson_of_nothing_is_null(string? text) => Assert.Null(SDKData.FromJson(text));

    [Fact]
    public void Set_get_and_nested_bags()
    {
        var bag = new SDKData();
        bag.Set("k", "v");
        bag.Set("K", "other");
        bag.Set("gone", null);
        bag.Set(null, "x");
        var inner = new SDKData();
        inner.Set("a", "b");
        bag.SetObject("o", inner);
        Assert.Equal(("v", "other"), (bag.Get("k"), bag.Get("K")));
        // Get on a nested bag returns its type name as text, so GetObject is needed to reach the
        // bag itself.
        Assert.Equal("Plugins.SDK.SDKData", bag.Get("o"));
        Assert.Same(inner, bag.GetObject("o"));
        Assert.Null(bag.GetObject("k"));
        // Setting null removes the key, so "k" is missing from the JSON below. Keys are
        // case-sensitive, and "K" stays.
        bag.Set("k", null);
        Assert.Null(bag.Get("k"));
        Assert.Equal("{\"K\":\"other\",\"o\":{\"a\":\"b\"}}", bag.ToJson());
        Assert.Equal("{\"K\":\"other\",\"o\":{\"a\":\"b\"}}", bag.ConvertToYarvParam().toJson());
        Assert.Equal("{}", new SDKData().ToJson());
    }

    private enum Kind { A = 0, B = 7 }

    private sealed class Sample
    {
        public bool flag = true;
        public int count = -3;
        public double ratio = 0.5;
        public string? none = null;
        public Kind kind = Kind.B;
        public (int x, int y) point = (1, 2);
        public Sample? self;
        public string Name => "n";
        public string this[int i] => "indexed";
    }

    private sealed class Failing
    {
        public string first = "kept";
        public string Broken => throw new InvalidOperationException("getter failed");
    }

    [Fact]
    public void FromObject_copies_fields_then_properties_and_survives_cycles_and_failing_getters()
    {
        var sample = new Sample();
        // The object refers to itself, and the inner copy comes out as "{}" instead of recursing
        // without end. The null field and the indexer are left out, and the enum is written as its
        // number, 7.
        sample.self = sample;
        Assert.Equal("{\"flag\":\"true\",\"count\":\"-3\",\"ratio\":\"0.5\",\"kind\":\"7\",\"point\":{\"Item1\":\"1\",\"Item2\":\"2\"},\"self\":{},\"Name\":\"n\"}",
            SDKData.FromObject(sample).ToJson());
        // A getter that throws is left out, and the values already copied are kept.
        Assert.Equal("{\"first\":\"kept\"}", SDKData.FromObject(new Failing()).ToJson());
        Assert.Equal("{}", SDKData.FromObject(null).ToJson());
    }
}
