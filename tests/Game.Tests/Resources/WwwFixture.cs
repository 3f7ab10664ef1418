using System.Collections;
using Engine.Core;
using Engine.Net;
using Plugins;
using Plugins.SDK;
using Plugins.Utils;

namespace Game.Tests.Resources;

/// <summary>
/// The download engine over a scripted transport, on the headless fixed 1/60 s clock: a frame pump, a fake
/// confirm box that records each prompt and answers on command, and recorded callbacks.
/// </summary>
public abstract class WwwFixture : ResFixture
{
    protected const string Cdn = "http://cdn.demo.test/";
    protected readonly ScriptedTransport Net = new() { frameDelta = static () => Time.unscaledDeltaTime };
    protected readonly List<(SDKData bag, SDKCallback answer)> Prompts = new();
    protected readonly List<string> Events = new();
    protected int Exits;
    private readonly IWebTransport _savedTransport = WebRequest.transport;

    protected WwwFixture()
    {
        WWWHelper.ResetForTests();
        WebRequest.transport = Net;
        WWWHelper.showConfirm = (bag, answer) =>
        {
            Prompts.Add((bag, answer));
            return true;
        };
        WWWHelper.exitApplication = () => Exits++;
        GameConfigs.SetCDN(Cdn);
        GameConfigs.InitBaseCDNHost(Cdn);
    }

    public override void Dispose()
    {
        WebRequest.transport = _savedTransport;
        WWWHelper.ResetForTests();
        base.Dispose();
    }

    /// <summary>The main and backup CDN folders of the active family.</summary>
    protected static string Main => GameConfigs.GetAssetFolder(GameConfigs.USE_BACKUP_FALSE)!;

    protected static string Backup => GameConfigs.GetAssetFolder(GameConfigs.USE_BACKUP_TRUE)!;

    protected Routine Run(IEnumerator routine) => CoroutineHelper.Instance.StartCoroutine(routine)!;

    protected void Frames(int n) => Engine.StepFrames(n);

    protected int StepUntil(Func<bool> condition, int maxFrames = 2000) => Engine.StepUntil(condition, maxFrames);

    protected string[] Urls() => Net.requests.Select(r => r.url).ToArray();

    protected OnLoadSucceed Succeeded(string who) => (obj, url) => Events.Add($"{who} ok {Describe(obj)} {url}");

    protected OnLoadFailed Failed(string who) => (url, error, type) => Events.Add($"{who} failed {type} {url}");

    private static string Describe(object obj) => obj switch
    {
        string s => s,
        byte[] b => b.Length + " bytes",
        _ => obj.GetType().Name,
    };
}
