using Plugins.SDK;

namespace Game.Tests.SdkBridge;

public class SDKDataTests
{
    [Theory]
    [InlineData("ok", "{\"_result_\":\"ok\"}")]
    [InlineData("{bad", "{\"_result_\":\"{bad\"}")]
    [InlineData("[1]", "{\"_result_\":\"[1]\"}")]
    [InlineData("{\"s\":\"v\",\"n\":1,\"b\":true,\"a\":[\"x\"],\"z\":null,\"o\":{\"k\":\"未知\",\"m\":2}}", "{\"s\":\"v\",\"o\":{\"k\":\"未知\"}}")]
    [InlineData("{}", "{}")]
    public void FromJson_keeps_strings_and_objects_or_the_whole_text(string text, string json) =>
        Assert.Equal(json, SDKData.FromJson(text)!.ToJson());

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
        Assert.Equal("Plugins.SDK.SDKData", bag.Get("o"));
        Assert.Same(inner, bag.GetObject("o"));
        Assert.Null(bag.GetObject("k"));
        bag.Set("k", null);
        Assert.Null(bag.Get("k"));
        Assert.Equal("{\"K\":\"other\",\"o\":{\"a\":\"b\"}}", bag.ToJson());
        Assert.Equal("{\"K\":\"other\",\"o\":{\"a\":\"b\"}}", bag.ConvertToYarvParam().toJson());
        Assert.Equal("{}", new SDKData().ToJson());
    }
}
