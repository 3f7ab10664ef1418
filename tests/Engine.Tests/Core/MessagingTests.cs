/*
 * Checks the two ways to call a method on a scene object by name. Messaging.Post queues a message
 * for an object found by its name, and engine.Step delivers it, while SendMessage calls the
 * behaviours of a known object at once. Proxy notes what it receives in got, with the frame number
 * where timing matters, so the tests can tell in which frame a call ran.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class MessagingTests : EngineTestBase
{
    private sealed class Proxy : Behaviour
    {
        public readonly List<string> got = new();

        /// <summary>
        /// Private on purpose for these tests: posted messages must reach handlers that are not
        /// public.
        /// </summary>
        private void HandleNativeCall(string json) => got.Add($"call:{json}@{Time.frameCount}");

        public void Ping() => got.Add("ping");

        public void Number(int n) => got.Add($"n:{n}");

        /// <summary>Answers "later": posts a reply while handling a message.</summary>
        public void Ask(string q)
        {
            got.Add($"ask:{q}@{Time.frameCount}");
            // This only queues the answer, so "ask returns" is noted before HandleNativeCall runs.
            Messaging.Post(sceneObject.name, "HandleNativeCall", "answer");
            got.Add("ask returns");
        }
    }

    [Fact]
    public void A_message_posted_from_a_worker_thread_is_delivered_at_the_next_drain()
    {
        var proxy = new SceneObject("NativeProxy").AddComponent<Proxy>();
        var worker = new Thread(() => Messaging.Post("NativeProxy", "HandleNativeCall", "{}"));
        worker.Start();
        worker.Join();
        // The worker has already finished here, so an empty list shows that Post does not run the
        // handler on the calling thread.
        Assert.Empty(proxy.got);
        engine.Step();
        Assert.Equal(["call:{}@1"], proxy.got);
    }

    [Fact]
    public void An_answer_posted_during_a_call_arrives_on_the_next_frame_never_inside_the_call()
    {
        var proxy = new SceneObject("NativeProxy").AddComponent<Proxy>();
        Messaging.Post("NativeProxy", "Ask", "ready?");
        engine.Step();
        Assert.Equal(["ask:ready?@1", "ask returns"], proxy.got);
        engine.Step();
        Assert.Equal(["ask:ready?@1", "ask returns", "call:answer@2"], proxy.got);
    }

    [Fact]
    public void A_message_to_a_missing_object_logs_a_warning()
    {
        Messaging.Post("Nobody", "HandleShowConfirm", "{}");
        engine.Step();
        Assert.Contains(Logged(LogKind.Warning), e => e.Condition == "message HandleShowConfirm to missing object Nobody");
    }

    [Fact]
    public void SendMessage_picks_the_handler_by_argument_and_reports_a_missing_receiver_only_when_required()
    {
        var o = new SceneObject("o");
        var a = o.AddComponent<Proxy>();
        var b = o.AddComponent<Proxy>();
        o.SendMessage("Ping");
        o.SendMessage("Number", 7);
        // The string does not fit Number(int), so neither Proxy is called. Without requireReceiver
        // that passes with no error, which the empty Errors below confirms.
        o.SendMessage("Number", "not a number");
        Assert.Equal(["ping", "n:7"], a.got);
        Assert.Equal(["ping", "n:7"], b.got);
        Assert.Empty(Errors);

        o.SendMessage("Nothing", null, requireReceiver: true);
        Assert.Contains(Errors, e => e.Contains("Nothing") && e.Contains("no receiver"));
    }

    private sealed class ThrowingHandler : Behaviour
    {
        public void Boom() => throw new InvalidOperationException("handler failed");
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_its_own_exception_and_the_next_behaviour_still_receives()
    {
        var o = new SceneObject("o");
        o.AddComponent<ThrowingHandler>();
        var after = o.AddComponent<Proxy>();
        o.SendMessage("Boom");
        o.SendMessage("Ping");
        // The entry must begin with the handler's own exception type, not with a wrapper such as
        // TargetInvocationException that a reflection call would add.
        Assert.Contains(Logged(LogKind.Exception), e => e.Condition.StartsWith("System.InvalidOperationException: handler failed"));
        Assert.Equal(["ping"], after.got);
    }
}
