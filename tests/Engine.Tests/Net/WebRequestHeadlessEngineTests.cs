/*
 * Confirms that scripted web answers advance with engine steps and not with real time, which makes
 * their timing repeatable.
 */
using Engine.Core;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>Web requests in a headless engine: the scripted transport is installed and answers on frame steps.</summary>
[Collection("Engine")]
public sealed class WebRequestHeadlessEngineTests : IDisposable
{
    private readonly Engine.Core.Engine _engine;
    private readonly ScriptedTransport _transport;

    public WebRequestHeadlessEngineTests()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        // Creating the engine installs the transport in a static property, which is why Dispose
        // sets it back to null.
        _transport = Assert.IsType<ScriptedTransport>(WebRequest.transport);
    }

    public void Dispose()
    {
        _engine.Dispose();
        WebRequest.transport = null!;
    }

    [Fact]
    public void A_scripted_answer_completes_on_the_frame_after_it_is_due()
    {
        _transport.Route("http://cdn.demo.test/a.json", WebScript.Text("{}").AfterFrames(2));
        using var req = WebRequest.Get("http://cdn.demo.test/a.json");
        var op = req.Send();
        // With a delay of 2, two steps leave the request open and the third completes it.
        _engine.StepFrames(2);
        Assert.False(op.isDone);
        _engine.Step();
        Assert.True(op.isDone);
        Assert.Equal("{}", req.text);
    }

    [Fact]
    public void Delays_in_seconds_follow_the_engine_clock()
    {
        _transport.Route("http://cdn.demo.test/b.json", WebScript.Text("late").AfterSeconds(0.5f));
        using var req = WebRequest.Get("http://cdn.demo.test/b.json");
        req.Send();
        var frames = _engine.StepUntil(() => req.isDone, 600);
        // Half a second at about 60 steps per second is 30 frames; the range leaves up to three
        // more for sending and delivery.
        Assert.InRange(frames, 30, 33);
    }
}
