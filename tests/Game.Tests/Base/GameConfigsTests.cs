using System.Globalization;
using Engine.Core;
using Plugins;
using Plugins.Base;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class GameConfigsTests : BaseFixture
{
    private const string Sample = """
        {
          "centerServer": "https://center.example.test/",
          "versionCustomContent": "welcome",
          "minGameVersion": "1.0.0",
          "forceUpdateUrl": "https://store.example.test/app",
          "versions": {
            "Default": { "suffix": "_h1", "resVer": "100", "review": "false", "cdn": "" },
            "1.2.3":   { "base": "Default", "resVer": "101", "cdn": "v101/" },
            "1.2.4":   { "base": "1.2.3", "review": "true" }
          }
        }
        """;

    [Theory]
    [InlineData("https://res.example.test/game", "https://res.example.test/game/", "https://res-bak.example.test/game/", "https://in-res.example.test/game/", "https://in-res-bak.example.test/game/", false)]
    [InlineData("https://in-res-bak.example.test/", "https://in-res-bak.example.test/", "https://in-res-bak.example.test/", "https://in-res-bak.example.test/", "https://in-res-bak.example.test/", false)]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/", "http://127.0.0.1:8080/", "http://127.0.0.1:8080/", "http://127.0.0.1:8080/", true)]
    [InlineData("http://172.16.0.1/x/", "http://172.16.0.1/x/", "http://172.16.0.1/x/", "http://172.16.0.1/x/", "http://172.16.0.1/x/", true)]
    [InlineData("http://localhost:8080/", "http://localhost:8080/", "http://localhost:8080/", "http://localhost:8080/", "http://localhost:8080/", true)]
    [InlineData("https://cdn.cdnhost.test/", "https://cdn.cdnhost.test/", "https://cdn-bak.cdnhost.test/", "https://in-cdn.cdnhost.test/", "https://in-cdn-bak.cdnhost.test/", false)]
    [InlineData("https://s.example.test/", "https://s.example.test/", "https://s-bak.example.test/", "https://in-s.example.test/", "https://in-s-bak.example.test/", false)]
    public void SetCDN_derives_four_roots(string url, string main, string bak, string inner, string innerBak, bool local)
    {
        GameConfigs.SetCDN(url);
        Assert.Equal(main, GameConfigs.m_CDN);
        Assert.Equal(bak, GameConfigs.m_CDN_BAK);
        Assert.Equal(inner, GameConfigs.m_CDN_IN);
        Assert.Equal(innerBak, GameConfigs.m_CDN_IN_BAK);
        Assert.Equal(local, GameConfigs.IsLocalCDN);
        Assert.Equal(main, GameConfigs.CDN);
    }

    [Theory]
    [InlineData("https://res.example.test/game/", "res.example.test")]
    [InlineData("https://res.example.test", "res.example.test")]
    [InlineData("https://in-res-bak.example.test:8443/x", "res.example.test:8443")]
    [InlineData("not a url", GameConfigs.ERROR_BASE_CDN)]
    public void InitBaseCDNHost_strips_the_internal_and_backup_marks(string url, string host)
    {
        GameConfigs.InitBaseCDNHost(url);
        Assert.Equal(host, GameConfigs.BaseCDNHost);
        if (host == GameConfigs.ERROR_BASE_CDN) Assert.Contains(Engine.Log, e => e.Kind == LogKind.Error && e.Condition == "InitBaseCDNHost error, url: " + url);
        else Assert.Contains(Engine.Log, e => e.Condition == "InitBaseCDNHost: " + host);
    }

    [Theory]
    [InlineData(0, 0, "https://res.example.test/")]
    [InlineData(0, 2, "https://res.example.test/")]
    [InlineData(0, 3, "https://res-bak.example.test/")]
    [InlineData(0, 4, "https://res-bak.example.test/")]
    [InlineData(1, 0, "https://in-res.example.test/")]
    [InlineData(1, 2, "https://in-res.example.test/")]
    [InlineData(1, 3, "https://in-res-bak.example.test/")]
    [InlineData(1, 4, "https://in-res-bak.example.test/")]
    public void Active_root_follows_test_level_and_counted_failures(int testLevel, int failures, string expected)
    {
        Global.TestLevel = testLevel;
        GameConfigs.SetCDN("https://res.example.test/");
        for (var i = 0; i < failures; i++) GameConfigs.AddBackupCDNCount();
        GameConfigs.TrySwitchToBackupCDN();
        GameConfigs.TrySwitchToBackupCDN();
        Assert.Equal(expected, GameConfigs.CDN);
        Assert.Equal(expected, GameConfigs.GetAssetFolder(-1));
        Assert.Equal(failures < 3, GameConfigs.NeedCheckBackupCDN());
        Assert.Equal(failures >= 3 ? 1 : 0, Engine.Log.Count(e => e.Condition.StartsWith("switch to backup cdn: ", StringComparison.Ordinal)));
        GameConfigs.ClearBackupCDNCount();
        Assert.Equal(testLevel > 0 ? "https://in-res.example.test/" : "https://res.example.test/", GameConfigs.CDN);
    }

    [Fact]
    public void Configured_address_equal_to_the_initial_one_still_sets_the_asset_folder()
    {
        GameConfigs.SetCDN(GameConfigs.INITIAL_CDN);
        Assert.Equal(GameConfigs.INITIAL_CDN, GameConfigs.GetAssetFolder(-1));
        Assert.Equal(GameConfigs.INITIAL_CDN, GameConfigs.GetAssetFolder(0));
        Assert.Equal(GameConfigs.INITIAL_CDN, GameConfigs.GetAssetFolder(1));
    }

    public static TheoryData<string, string, int, int, string?, bool, string, bool> UrlCases
    {
        get
        {
            var api = GameBuildSettings.GameApiBaseUrl;
            var backend = GameBuildSettings.BackendServiceBaseUrl;
            return new()
            {
                // cdn address, url, useBackup, retry, bgpUrl, isBackup before, expected url, isBackup after
                { "https://res.example.test/", "https://res.example.test/a.bundle", 1, 0, null, false, "https://res-bak.example.test/a.bundle", true },
                { "https://res.example.test/", "https://res.example.test/a.bundle", -1, 0, null, false, "https://res.example.test/a.bundle", false },
                { "https://res.example.test/", "https://res.example.test/a.bundle", -1, 0, null, true, "https://res.example.test/a.bundle", true },
                { "https://res.example.test/", "https://res.example.test/a.bundle", 0, 5, null, false, "https://res.example.test/a.bundle", false },
                { "http://res/", "http://res/a.bundle", 1, 0, null, false, "http://res/a.bundle", false },
                { "http://127.0.0.1:8080/", "http://127.0.0.1:8080/a.bundle", 1, 0, null, false, "http://127.0.0.1:8080/a.bundle", true },
                { "https://res.example.test/", api + "login", -1, 1, null, false, api + "login", false },
                { "https://res.example.test/", api + "login", -1, 2, null, false, backend + "login", true },
                { "https://res.example.test/", "https://other.test/x", -1, 1, "https://bgp.test/x", false, "https://other.test/x", false },
                { "https://res.example.test/", "https://other.test/x", -1, 2, "https://bgp.test/x", false, "https://bgp.test/x", true },
            };
        }
    }

    [Theory]
    [MemberData(nameof(UrlCases))]
    public void ModifyHttpUrl_moves_retries_to_backup_lines(string cdn, string url, int useBackup, int retry, string? bgp, bool isBackupBefore, string expected, bool isBackupAfter)
    {
        GameConfigs.SetCDN(cdn);
        GameConfigs.InitBaseCDNHost(cdn);
        var isBackup = isBackupBefore;
        Assert.Equal(expected, GameConfigs.ModifyHttpUrl(url, useBackup, retry, ref isBackup, bgp));
        Assert.Equal(isBackupAfter, isBackup);
    }

    [Fact]
    public void Backup_rewrite_of_cdn_urls_after_three_failures()
    {
        GameConfigs.SetCDN("https://res.example.test/");
        GameConfigs.InitBaseCDNHost("https://res.example.test/");
        var url = "https://res.example.test/a/b.bundle";
        Assert.Equal(GameConfigs.BACKUP_L2CDN, GameConfigs.CheckHttpNeedBackup(url, null));
        Assert.Equal(GameConfigs.BACKUP_SPEC, GameConfigs.CheckHttpNeedBackup(GameBuildSettings.GameApiBaseUrl + "x", null));
        Assert.Equal(GameConfigs.BACKUP_NULL, GameConfigs.CheckHttpNeedBackup("https://other.test/", null));
        Assert.Equal(GameConfigs.BACKUP_SPEC, GameConfigs.CheckHttpNeedBackup("https://other.test/", "https://bgp/"));
        Assert.Equal(url, GameConfigs.ModifyBaseCDN(url, -1));
        for (var i = 0; i < 3; i++) GameConfigs.AddBackupCDNCount();
        Assert.Equal("https://res-bak.example.test/a/b.bundle", GameConfigs.ModifyBaseCDN(url, -1));
        Assert.Equal("https://in-res-bak.example.test/a/b.bundle", GameConfigs.ModifyBaseCDN("https://in-res.example.test/a/b.bundle", 1));
        Assert.Equal(url, GameConfigs.ModifyBaseCDN(url, 0));
        Assert.Equal("https://apm.example.test/api/apm/3f0e27d6b1a48c5e2", GameConfigs.ApmUrl);
    }

    [Theory]
    [InlineData("1.2.3", "{\"resVer\":\"101\",\"cdn\":\"v101/\",\"suffix\":\"_h1\",\"review\":\"false\"}", "101", false, "https://res.example.test/game/v101/")]
    [InlineData("1.2.4", "{\"review\":\"true\",\"resVer\":\"101\",\"cdn\":\"v101/\",\"suffix\":\"_h1\"}", "101", true, "https://res.example.test/game/v101/")]
    [InlineData("9.9.9", "{\"suffix\":\"_h1\",\"resVer\":\"100\",\"review\":\"false\",\"cdn\":\"\"}", "100", false, "https://res.example.test/game/")]
    public void Sample_configuration_with_inheritance(string gameVersion, string verJson, string resVer, bool review, string cdn)
    {
        Global.SetGameVersion(gameVersion);
        GameConfigs.SetCDN("https://res.example.test/game");
        GameConfigs.LoadJsonData(Sample);
        Assert.Equal(verJson, GameConfigs.VerJson);
        Assert.Equal(resVer, GameConfigs.resVersion);
        Assert.Equal(review, GameConfigs.underReview);
        Assert.Equal("_h1", GameConfigs.hashFileSuffix);
        Assert.Equal(cdn, GameConfigs.CDN);
        Assert.Equal("https://res.example.test/game/", GameConfigs.RawCDN);
        Assert.Equal(gameVersion + "." + resVer, Global.FullVersion);
        Assert.Equal("https://center.example.test/", GameConfigs.centerServer);
        Assert.Equal("welcome", GameConfigs.versionCustomContent);
        Assert.Equal("1.0.0", GameConfigs.minGameVersion);
        Assert.Equal("https://store.example.test/app", GameConfigs.forceUpdateUrl);
        Assert.Equal(Sample, GameConfigs.RawJson);
    }

    [Theory]
    [InlineData("{\"resVer\": 1.5, \"review\": true}", "1.5", false, "{\"resVer\":\"1.5\",\"review\":\"True\"}")]
    [InlineData("{\"resVer\": 1e3, \"x\": null, \"o\": {}, \"a\": []}", "1000", false, "{\"resVer\":\"1000\",\"x\":\"\",\"o\":\"JsonData object\",\"a\":\"JsonData array\"}")]
    [InlineData("{\"resVer\": -7, \"review\": \"true\"}", "-7", true, "{\"resVer\":\"-7\",\"review\":\"true\"}")]
    public void Values_become_invariant_text(string item, string resVer, bool review, string verJson)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            GameConfigs.LoadJsonData("{\"versions\":{\"Default\":" + item + "}}");
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        Assert.Equal(resVer, GameConfigs.resVersion);
        Assert.Equal(review, GameConfigs.underReview);
        Assert.Equal(verJson, GameConfigs.VerJson);
    }

    [Theory]
    [InlineData("{\"versions\":{\"A\":{\"base\":\"B\"},\"B\":{\"base\":\"A\"},\"Default\":{}}}")]
    [InlineData("{\"versions\":{\"A\":{\"base\":\"A\"},\"Default\":{}}}")]
    [InlineData("{\"versions\":{\"Default\":{\"base\":\"missing\"}}}")]
    [InlineData("{\"versions\":{\"A\":{\"base\":\"missing\"}}}")]
    [InlineData("{\"versions\":{\"A\":{}}}")]
    [InlineData("{\"centerServer\":\"c\", \"versions\": ")]
    [InlineData("[1,2]")]
    public void Bad_configurations_are_logged_and_refused_to_the_caller(string json)
    {
        BaseLogger.Init();
        GameConfigs.SetCDN("https://res.example.test/");
        Assert.ThrowsAny<Exception>(() => GameConfigs.LoadJsonData(json));
        Assert.Contains("[GameConfigs] configs.json rejected: ", ReadLog());
        Assert.Equal("https://res.example.test/", GameConfigs.CDN);
    }

    [Fact]
    public void Values_read_before_a_failure_stay_set_and_empty_text_changes_nothing()
    {
        Assert.ThrowsAny<Exception>(() => GameConfigs.LoadJsonData("{\"centerServer\":\"kept\",\"versions\":{\"A\":{}}}"));
        Assert.Equal("kept", GameConfigs.centerServer);
        Global.TestLevel = 1;
        BaseLogger.Init();
        GameConfigs.LoadJsonData("");
        Assert.Equal("kept", GameConfigs.centerServer);
        Assert.Contains("[GameConfigs] json file load failed, use empty values.", ReadLog());
    }

    [Theory]
    [InlineData("1.2.3", 1020003)]
    [InlineData("1.2", 0)]
    [InlineData("1.2.3.4", 1020003)]
    [InlineData("10.0.99", 10000099)]
    [InlineData("1.x.3", 0)]
    [InlineData("1.2.3-rc", 0)]
    [InlineData(null, 0)]
    public void Version_codes(string? text, int code)
    {
        BaseLogger.Init();
        Assert.Equal(code, GameConfigs.GetVersionCode(text));
        if (text is "1.x.3" or "1.2.3-rc") Assert.Contains("bad version text: " + text, ReadLog());
    }
}
