/*
 * Checks how LuaEventController queues, orders, delivers and drops Lua listeners. The constructor
 * loads a Lua module whose listeners append to a shared log table, installs the controller in the
 * static EventDispatcher and keeps a reference to it. Tests add or remove listeners through the
 * controller, fire events through the dispatcher and compare the text that Log() joins with
 * commas. Adds and removals take effect when UpdateLuaEvent runs or when their event is triggered,
 * so a test must do one of these before it counts listeners.
 */
using Engine.Lua;
using GameEngine.Utils;
using LuaHost;
using Plugins.Event;

namespace Game.Tests.Host;

public sealed class LuaEventControllerTests : HostTestBase
{
    /// <summary>
    /// OnEvt writes owner, first and second argument, with "-" for a missing owner. Bare and
    /// Counted write how many arguments arrived, which tells a passed nil from an argument that was
    /// left out; tostring alone would show nil for both.
    /// </summary>
    private const string Listeners = """
        log = {}
        local function rec(s) log[#log + 1] = s end
        owner1 = { name = "o1" }
        owner2 = { name = "o2" }
        function OnEvt(self, a1, a2) rec((self and self.name or "-") .. ":" .. tostring(a1) .. ":" .. tostring(a2)) end
        function Bare(...) rec("bare#" .. select('#', ...)) end
        function Counted(self, ...) rec(self.name .. "#" .. select('#', ...)) end
        function Fails() error("listener broke") end
        function Log() return table.concat(log, ",") end
        """;

    private readonly LuaScriptMgr _mgr;
    private readonly LuaEventController _ctl;

    public LuaEventControllerTests()
    {
        _mgr = LuaWith(("Main", Listeners));
        _mgr.DoString("require('Main')");
        EventDispatcher.SetController<LuaEventController>();
        _ctl = (LuaEventController)EventDispatcher.GetController();
    }

    /// <summary>
    /// Looks the function up again at each call, so adding and removing go through separate lookups
    /// and rely on the controller comparing the Lua functions themselves.
    /// </summary>
    private LuaCallable Fn(string name) => _mgr.Get<LuaCallable>(name)!;
    private object Owner(string name) => _mgr.DoString("return " + name)![0]!;
    private string Log() => _mgr.CallFunc<string>("Log")!;

    [Fact]
    public void Lua_code_adds_and_removes_its_own_function_listeners_through_the_controller()
    {
        var env = _mgr.luaEnv!;
        // Registers both types so that the script below can use the dispatcher by name and call
        // methods on the controller it returns.
        env.Exports.Register(typeof(EventDispatcher));
        env.Exports.Register<LuaEventController>();
        _mgr.DoString("""
            local ctl = EventDispatcher.GetController()
            ctl:AddEventLuaListener("E", OnEvt, owner1)
            ctl:AddEventLuaListener("E", OnEvt, owner1) -- the same function and owner: one listener
            EventDispatcher.TriggerLuaEvent("E", 7)
            ctl:RemoveEventLuaListener("E", OnEvt, owner1)
            EventDispatcher.TriggerLuaEvent("E", 8)
            """);
        // One entry for 7 shows that the second add was merged with the first, and no entry for 8
        // shows that the removal found the listener.
        Assert.Equal("o1:7:nil", Log());
    }

    /// <summary>
    /// Event E is applied by its own trigger, which still reaches the listener added just before.
    /// Event F is never triggered and becomes countable through UpdateLuaEvent alone.
    /// </summary>
    [Fact]
    public void Additions_wait_for_the_drain_or_the_trigger_of_their_event()
    {
        _ctl.AddEventLuaListener("E", Fn("OnEvt"), Owner("owner1"));
        Assert.Equal(0, _ctl.LuaListenerCount("E"));
        EventDispatcher.TriggerLuaEvent("E", 1);
        Assert.Equal("o1:1:nil", Log());

        _ctl.AddEventLuaListener("F", Fn("OnEvt"), null);
        EventDispatcher.UpdateLuaEvent();
        Assert.Equal(1, _ctl.LuaListenerCount("F"));
    }

    /// <summary>
    /// The third add repeats the first and does not move it, so owner2 still runs before owner1.
    /// </summary>
    [Fact]
    public void One_function_and_owner_registers_once_and_owners_keep_registration_order()
    {
        _ctl.AddEventLuaListener("E", Fn("OnEvt"), Owner("owner2"));
        _ctl.AddEventLuaListener("E", Fn("OnEvt"), Owner("owner1"));
        // A second handle to the same function with the same owner is the same listener.
        _ctl.AddEventLuaListener("E", Fn("OnEvt"), Owner("owner2"));
        EventDispatcher.TriggerLuaEvent("E", "a", "b");
        Assert.Equal("o2:a:b,o1:a:b", Log());
    }

    /// <summary>
    /// The operations are queued together and drained once, so the result depends on replaying them
    /// in order. For "add,remove,add" the last add must survive and run once; handling removals
    /// after all adds would leave no listener and an empty log.
    /// </summary>
    [Theory]
    [InlineData("add,remove,add", "o1:x:nil")]
    [InlineData("add,remove", "")]
    [InlineData("add,removeAll,add", "o1:x:nil")]
    [InlineData("add,add2,removeAll", "")]
    public void Queued_operations_apply_in_call_order(string ops, string expected)
    {
        foreach (var op in ops.Split(','))
        {
            switch (op)
            {
                case "add": _ctl.AddEventLuaListener("E", Fn("OnEvt"), Owner("owner1")); break;
                case "add2": _ctl.AddEventLuaListener("E", Fn("OnEvt"), Owner("owner2")); break;
                case "remove": _ctl.RemoveEventLuaListener("E", Fn("OnEvt"), Owner("owner1")); break;
                // A null function on removal stands for all listeners of the event, whatever their
                // owner.
                case "removeAll": _ctl.RemoveEventLuaListener("E", null, null); break;
            }
        }
        EventDispatcher.UpdateLuaEvent();
        EventDispatcher.TriggerLuaEvent("E", "x");
        Assert.Equal(expected, Log());
    }

    [Fact]
    public void Removing_a_listener_that_is_not_there_only_warns()
    {
        _ctl.RemoveEventLuaListener("E", Fn("OnEvt"), null);
        EventDispatcher.UpdateLuaEvent();
        Assert.Contains("E 尝试移除, 但没有对应的事件", Lines(Engine.Core.LogKind.Warning));
    }

    /// <summary>
    /// An owner is passed as self ahead of the arguments, and without one the function gets the
    /// arguments alone. A trigger with no values still delivers one nil, hence #1, while the absent
    /// second argument is not passed; two values give #2.
    /// </summary>
    [Fact]
    public void Argument_counts_keep_a_nil_first_argument_and_drop_a_null_second()
    {
        _ctl.AddEventLuaListener("E", Fn("Counted"), Owner("owner1"));
        _ctl.AddEventLuaListener("E", Fn("Bare"), null);
        EventDispatcher.TriggerLuaEvent("E");
        EventDispatcher.TriggerLuaEvent("E", 1, 2);
        Assert.Equal("o1#1,bare#1,o1#2,bare#2", Log());
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        // The failing listener is added first, so the entry from the second one proves that
        // delivery went on after the error.
        _ctl.AddEventLuaListener("E", Fn("Fails"), null);
        _ctl.AddEventLuaListener("E", Fn("OnEvt"), Owner("owner1"));
        EventDispatcher.TriggerLuaEvent("E", 5);
        Assert.Equal("o1:5:nil", Log());
        Assert.Contains(Errors, e => e.Contains("listener broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// The refused add leaves a warning and must not disturb the valid one queued after it.
    /// </summary>
    [Fact]
    public void A_listener_without_function_is_refused_when_added()
    {
        _ctl.AddEventLuaListener("E", null, null);
        _ctl.AddEventLuaListener("E", Fn("Bare"), null);
        EventDispatcher.TriggerLuaEvent("E", 1);
        Assert.Equal("bare#1", Log());
        Assert.Contains(Lines(Engine.Core.LogKind.Warning), w => w.Contains("no function given", StringComparison.Ordinal));
    }

    [Fact]
    public void Changes_made_during_delivery_do_not_alter_the_walk_even_through_a_nested_trigger()
    {
        _ctl.AddEventLuaListener("E", Fn("OnEvt"), Owner("owner1"));
        _ctl.AddEventLuaListener("E", Fn("OnEvt"), Owner("owner2"));
        EventDispatcher.UpdateLuaEvent();
        var nested = 0;
        // The host side of a Lua listener that removes itself and re-triggers the event once.
        _mgr.luaEnv!.Interpreter["Host"] = new Action(() =>
        {
            // Takes out OnEvt for owner1, not Reenter itself, so Reenter still runs in the nested
            // delivery. The counter lets the first call alone trigger again, which ends the
            // recursion.
            _ctl.RemoveEventLuaListener("E", Fn("OnEvt"), Owner("owner1"));
            if (nested++ == 0) EventDispatcher.TriggerLuaEvent("E", "inner");
        });
        _mgr.DoString("function Reenter(self, a) Host() log[#log + 1] = 'r:' .. tostring(a) end");
        _ctl.AddEventLuaListener("E", Fn("Reenter"), Owner("owner1"));
        EventDispatcher.TriggerLuaEvent("E", "outer");
        // The outer walk logs o1 and o2 and then enters Reenter. The nested trigger applies the
        // queued removal, so it delivers to o2 and Reenter only. Reenter calls Host before it
        // writes its own entry, so r:inner comes before r:outer.
        Assert.Equal("o1:outer:nil,o2:outer:nil,o2:inner:nil,r:inner,r:outer", Log());
    }

    /// <summary>
    /// Kept has a permanent host listener, Both an ordinary one and LuaOnly none. CleanUp removes
    /// Both together with its Lua side, while an event without a host listener is left alone.
    /// </summary>
    [Fact]
    public void CleanUp_drops_non_permanent_host_events_with_their_Lua_listeners_and_keeps_Lua_only_events()
    {
        EventDispatcher.AddEventListener("Kept", () => { });
        EventDispatcher.MarkAsPermanent("Kept");
        EventDispatcher.AddEventListener("Both", () => { });
        foreach (var e in new[] { "Kept", "Both", "LuaOnly" }) _ctl.AddEventLuaListener(e, Fn("OnEvt"), null);
        EventDispatcher.UpdateLuaEvent();
        EventDispatcher.CleanUp();
        Assert.Equal(1, _ctl.LuaListenerCount("Kept"));
        Assert.Equal(0, _ctl.LuaListenerCount("Both"));
        Assert.False(_ctl.HasListeners("Both"));
        Assert.Equal(1, _ctl.LuaListenerCount("LuaOnly"));
    }

    /// <summary>
    /// E is already applied and F still queued when the environment goes. The drain after the
    /// release shows that a queued add cannot bring back a listener of the released environment.
    /// </summary>
    [Fact]
    public void Releasing_the_Lua_environment_drops_every_Lua_listener()
    {
        _ctl.AddEventLuaListener("E", Fn("OnEvt"), null);
        EventDispatcher.UpdateLuaEvent();
        _ctl.AddEventLuaListener("F", Fn("OnEvt"), null);
        LuaScriptMgr.Release();
        EventDispatcher.UpdateLuaEvent();
        Assert.Equal(0, _ctl.LuaListenerCount("E"));
        Assert.Equal(0, _ctl.LuaListenerCount("F"));
    }
}
