/*
 * Keeps the calls and default-callback settings it receives, in order, and answers each invoke
 * with Answer. IdOf reads the callback id back out of a recorded call.
 */
using YarvSDK;

namespace Game.Tests.SdkBridge;

/// <summary>A client that records every (api, json) call and answers with a fixed text.</summary>
internal sealed class RecordingClient : YarvClient
{
    public readonly List<(string api, string json)> Calls = new();
    public readonly List<(string func, string obj)> Defaults = new();
    public string? Answer = "ok";

    public override string? invoke(string apiName, string jsonStr)
    {
        Calls.Add((apiName, jsonStr));
        return Answer;
    }

    public override bool isSupport(string apiName) => apiName == "yes";

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName)
    {
        Defaults.Add((callbackFuncName, callbackObjectName));
        return true;
    }

    /// <summary>
    /// The argument is a zero-based index into Calls, and that call's JSON must carry an id.
    /// </summary>
    public string IdOf(int call) => new YarvParam(Calls[call].json).get(YarvParam.KEY_ID)!;
}
