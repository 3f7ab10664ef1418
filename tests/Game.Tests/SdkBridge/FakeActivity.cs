using Engine.Core;

namespace Game.Tests.SdkBridge;

/// <summary>
/// An activity that records every call and answers readiness and confirm boxes as the phone does: with
/// string-valued JSON messages to "NativeProxy", delivered on a later frame.
/// </summary>
public sealed class FakeActivity : INativeActivity
{
    public readonly List<(string method, object[] args)> Calls = new();

    /// <summary>Code text sent back for every confirm box; null leaves boxes unanswered.</summary>
    public string? ConfirmAnswer;

    public bool AnswerReady = true;

    public string Call(string method, params object[] args)
    {
        Calls.Add((method, args));
        switch (method)
        {
            case "checkAppReady" when AnswerReady:
                Messaging.Post("NativeProxy", (string)args[0], "");
                break;
            case "showConfirm" when ConfirmAnswer != null:
                Messaging.Post("NativeProxy", "HandleShowConfirm", "{\"code\":\"" + ConfirmAnswer + "\",\"id\":\"" + args[4] + "\"}");
                break;
        }
        return "answer:" + method;
    }

    public List<string> Methods() => Calls.Select(c => c.method).ToList();
}
