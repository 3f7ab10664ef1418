using Engine.Core;
using YarvSDK;
using YarvSDK.Platform;
using YarvSDK.Plugin;
using YarvSDK.Share;
using Sdk = YarvSDK.YarvSDK;

namespace Game.Tests.SdkBridge;

/// <summary>The process-wide bridge bound to the desktop substitute, its callback object and the fixed calls.</summary>
[Collection("Engine")]
public sealed class YarvSDKFacadeTests : IDisposable
{
    private readonly Engine.Core.Engine _engine;
    private readonly List<(string? api, YarvParam? param)> _calls = new();

    public YarvSDKFacadeTests()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Sdk.ResetForTests();
        SpecialApiUtil.ResetForTests();
        YarvInvoker.ObserveOnInvoke = (api, p) => _calls.Add((api, p));
    }

    public void Dispose()
    {
        YarvInvoker.ObserveOnInvoke = null;
        EngineObject.DestroyNow(Sdk.YarvCallbackHolder.Instance?.sceneObject);
        Sdk.ResetForTests();
        _engine.Dispose();
    }

    [Fact]
    public void First_invoke_creates_one_persistent_callback_object()
    {
        YarvSDKApi<YarvSDKClient>.invoke("getPlatformInfo");
        Assert.Null(Sdk.YarvCallbackHolder.Instance);
        Sdk.invoke("getPlatformInfo");
        Sdk.invoke("getDeviceInfo");
        var holder = Assert.IsType<Sdk.YarvCallbackHolder>(Sdk.YarvCallbackHolder.Instance);
        Assert.Equal("YarvBackObj:YarvSDK.YarvSDKClient", holder.sceneObject.name);
        Assert.Same(holder.sceneObject, SceneObject.Find("YarvBackObj:YarvSDK.YarvSDKClient"));
        Assert.True(holder.sceneObject.scene.isPersistent);
    }

    [Fact]
    public void Callback_messages_to_the_holder_object_reach_the_callback_on_a_later_frame()
    {
        var got = new List<int>();
        var param = new YarvParam();
        Sdk.invoke("someNativeApi", param, (c, _, _) => got.Add(c));
        var id = param.get(YarvParam.KEY_ID)!;
        Messaging.Post(Sdk.HolderObjectName, "OnCallbackYarv", "{\"_id_\":\"" + id + "\",\"code\":4}");
        Messaging.Post(Sdk.HolderObjectName, "OnCallbackYarv", "{bad");
        Assert.Empty(got);
        _engine.StepFrames(2);
        Assert.Equal([4], got);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, 0)]
    [InlineData(-2, 2)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    public void ShowAssiFunc_maps_the_native_code(int native, int expected)
    {
        int? got = null;
        SpecialApiQuonrusk.ShowAssiFunc(SpecialApiQuonrusk.AssiFunc.SHOW_OCS, (c, _, _) => got = c);
        var (api, param) = _calls[^1];
        Assert.Equal("QuonAssiSupportFunc", api);
        Assert.Equal("2003", param!.get("Quon_api_assi_funcs"));
        YarvSDKApi<YarvSDKClient>.onCallbackDefault("{\"_id_\":\"" + param.get("_id_") + "\",\"code\":" + native + "}");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void IsQuonrusk_caches_the_raw_publisher_id()
    {
        Assert.False(SpecialApiQuonrusk.IsQuonrusk());
        Assert.False(SpecialApiQuonrusk.IsQuonrusk());
        Assert.Single(_calls, c => c.api == "getPlatformInfo");
        Assert.True(SpecialApiUtil.IsYarvPidRaw("0"));
    }

    [Fact]
    public void Analytics_calls_send_their_members_in_order_without_callback()
    {
        FLog.logCreateRole("r1", "n", "s1", "sn");
        FLog.logSelectServer("3", null, "s2");
        Assert.Equal("{\"roleId\":\"r1\",\"roleName\":\"n\",\"roleLevel\":\"0\",\"serverId\":\"s1\",\"serverName\":\"sn\"}", _calls[0].param!.toJson());
        Assert.Equal("{\"roleLevel\":\"3\",\"serverId\":\"s2\"}", _calls[1].param!.toJson());
        Assert.Null(_calls[0].param!.get("_id_"));
    }

    [Fact]
    public void Records_read_nested_members_and_write_only_what_is_set()
    {
        Assert.Equal("{\"shareType\":\"imageWithText\",\"desc\":\"hi\",\"imagePath\":\"p.png\"}",
            ShareFactory.createImageWithText("p.png", "hi").toJson());
        Assert.False(new OauthInfo("{\"code\":1,\"content\":{\"uid\":\"\"}}").isOauthSucc());
        var ok = new OauthInfo("{\"CODE\":\"1\",\"msg\":\"m\",\"content\":{\"uid\":\"u\",\"x\":\"y\"}}");
        Assert.True(ok.isOauthSucc());
        Assert.Equal("y", ok.content!.get("x"));
        var loc = new TencentLocationData("{\"city\":\"c\",\"poiList\":[{\"name\":\"a\",\"distance\":\"12\"},{\"name\":\"b\"}]}");
        Assert.Equal(["a", "b"], loc.poiList!.Select(p => p.name));
        Assert.Equal("12", loc.poiList![0].distance);
        Assert.Equal("新东西?", SpecialApiQuonrusk.AssiFunc.getNameById(9));
    }
}
