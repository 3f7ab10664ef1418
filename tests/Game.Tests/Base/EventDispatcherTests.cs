using Plugins.Base;
using Plugins.Event;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class EventDispatcherTests : BaseFixture
{
    private readonly List<string> _calls = new();

    [Fact]
    public void A_raise_runs_a_snapshot_of_the_listeners()
    {
        Action? late = null;
        Action added = () => _calls.Add("added");
        Action first = () =>
        {
            _calls.Add("first");
            EventDispatcher.RemoveEventListener("E", late!);
            EventDispatcher.AddEventListener("E", added);
        };
        late = () => _calls.Add("late");
        EventDispatcher.AddEventListener("E", first);
        EventDispatcher.AddEventListener("E", late);
        EventDispatcher.TriggerEvent("E");
        Assert.Equal(["first", "late"], _calls);
        _calls.Clear();
        EventDispatcher.RemoveEventListener("E", first);
        EventDispatcher.TriggerEvent("E");
        Assert.Equal(["added"], _calls);
        EventDispatcher.TriggerEvent("nobody listens");
    }

    [Fact]
    public void A_type_mismatch_mid_list_reaches_the_caller_after_the_earlier_listeners()
    {
        EventDispatcher.AddEventListener<float>("F", v => _calls.Add("float " + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        EventDispatcher.TriggerEvent("F", 1.5f);
        Assert.Equal(["float 1.5"], _calls);
        var e = Assert.Throws<EventException>(() => EventDispatcher.TriggerEvent("F", (object)1.5f));
        Assert.Equal("TriggerEvent F error: types of parameters are not match.", e.Message);
        Assert.Throws<EventException>(() => EventDispatcher.TriggerEvent("F"));

        _calls.Clear();
        var controller = EventDispatcher.GetController();
        EventDispatcher.AddEventListener<object>("O", o => _calls.Add("object " + o));
        Assert.Throws<EventException>(() => EventDispatcher.TriggerEvent<int>("O", 3));
        EventDispatcher.TriggerEvent("O", (object)"x");
        Assert.Equal(["object x"], _calls);
        Assert.Same(controller, EventDispatcher.GetController());
    }

    [Fact]
    public void Adding_or_removing_another_signature_throws_and_leaves_the_registry_unchanged()
    {
        Action<int> onInt = i => _calls.Add("int " + i);
        EventDispatcher.AddEventListener("N", onInt);
        var add = Assert.Throws<EventException>(() => EventDispatcher.AddEventListener<float>("N", _ => { }));
        Assert.Equal("Try to add not correct event N. Current type is Action<Int32>, adding type is Action<Single>.", add.Message);
        var remove = Assert.Throws<EventException>(() => EventDispatcher.RemoveEventListener<float>("N", _ => { }));
        Assert.Equal("Remove listener N\" failed, Current type is System.Action<System.Int32>, adding type is System.Action<System.Single>.", remove.Message);
        Assert.Equal(1, EventDispatcher.GetController().ListenerCount("N"));
        EventDispatcher.TriggerEvent("N", 4);
        Assert.Equal(["int 4"], _calls);

        EventDispatcher.RemoveEventListener("N", onInt);
        Assert.False(EventDispatcher.GetController().HasListeners("N"));
        EventDispatcher.AddEventListener<float>("N", _ => { });
    }

    [Fact]
    public void Removing_a_duplicate_removes_its_last_occurrence()
    {
        Action a = () => _calls.Add("a");
        Action b = () => _calls.Add("b");
        EventDispatcher.AddEventListener("D", a);
        EventDispatcher.AddEventListener("D", b);
        EventDispatcher.AddEventListener("D", a);
        EventDispatcher.RemoveEventListener("D", a);
        EventDispatcher.TriggerEvent("D");
        Assert.Equal(["a", "b"], _calls);
        EventDispatcher.RemoveEventListener("missing", a);
    }

    [Fact]
    public void CleanUp_keeps_permanent_events_and_a_throwing_listener_is_logged_at_except()
    {
        BaseLogger.Init();
        EventDispatcher.AddEventListener("keep", () => _calls.Add("keep"));
        EventDispatcher.AddEventListener("drop", () => _calls.Add("drop"));
        EventDispatcher.MarkAsPermanent("keep");
        EventDispatcher.CleanUp();
        EventDispatcher.TriggerEvent("keep");
        EventDispatcher.TriggerEvent("drop");
        Assert.Equal(["keep"], _calls);

        EventDispatcher.AddEventListener("keep", () => throw new InvalidOperationException("listener failed"));
        EventDispatcher.AddEventListener("keep", () => _calls.Add("after"));
        EventDispatcher.TriggerEvent("keep");
        Assert.Equal(["keep", "keep", "after"], _calls);
        Assert.Contains(" [EXCEPT] System.InvalidOperationException: listener failed", ReadLog());
    }

    private sealed class RecordingController : EventController
    {
        public readonly List<string> raised = new();
        public override void TriggerLuaEvent(string eventType, object? arg1, object? arg2) => raised.Add($"{eventType}:{arg1}:{arg2}");
        public override void UpdateLuaEvent() => raised.Add("update");
        public override void RemoveAllEventLuaListener() => raised.Add("removeAll");
    }

    [Fact]
    public void A_new_controller_takes_over_the_listeners_and_the_lua_operations()
    {
        EventDispatcher.AddEventListener("E", () => _calls.Add("host"));
        EventDispatcher.MarkAsPermanent("E");
        EventDispatcher.TriggerLuaEvent("dropped");
        EventDispatcher.UpdateLuaEvent();
        EventDispatcher.SetController<RecordingController>();
        var c = (RecordingController)EventDispatcher.GetController();
        EventDispatcher.TriggerEvent("E");
        EventDispatcher.TriggerLuaEvent("CameraTypeChange", 2);
        EventDispatcher.TriggerLuaEvent("LingmaiBoom", "a", "b");
        EventDispatcher.TriggerLuaEvent("WindowResize");
        EventDispatcher.UpdateLuaEvent();
        EventDispatcher.RemoveAllEventLuaListener();
        EventDispatcher.CleanUp();
        EventDispatcher.TriggerEvent("E");
        Assert.Equal(["host", "host"], _calls);
        Assert.Equal(["CameraTypeChange:2:", "LingmaiBoom:a:b", "WindowResize::", "update", "removeAll"], c.raised);
    }
}
