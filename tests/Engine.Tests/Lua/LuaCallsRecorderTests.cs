/*
 * Tests the LuaCallsRecorder fake and the real LuaHost through the ILuaCalls interface they share.
 * The fake returns what Answer scripted and keeps a log of calls and events. Both return null when
 * a function is unknown, so code that handles a missing function can be tested against the fake.
 */
using Engine.Core;
using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaCallsRecorderTests
{
    [Fact]
    public void Scripted_names_answer_and_record_and_unknown_names_act_as_missing()
    {
        var fake = new LuaCallsRecorder()
            .Answer("UIManager.UICallFunc", 1L, "ok")
            .Answer("Sum", args => [(long)args[0]! + (long)args[1]!]);
        ILuaCalls calls = fake;
        Assert.Equal([1L, "ok"], calls.Call("UIManager.UICallFunc", "panel", 3));
        Assert.Equal([5L], calls.Call("Sum", 2L, 3L));
        Assert.Null(calls.Call("Missing"));
        Assert.Null(calls.GetDelegate<Action>("Missing"));
        calls.RaiseEvent("WindowResize");
        Assert.Equal(["panel", 3], fake.CallsTo("UIManager.UICallFunc").Single());
        Assert.Equal("WindowResize", fake.Events.Single().Name);
        // The three entries are the two answered calls and the event; asking for "Missing" leaves
        // no entry.
        Assert.Equal(3, fake.Entries.Count);
    }

    [Fact]
    public void Typed_delegates_from_the_fake_record_their_calls_and_share_identity_rules()
    {
        var fake = new LuaCallsRecorder().Answer("Update");
        var update = fake.GetDelegate<Action<float, float>>("Update")!;
        update(0.5f, 0.25f);
        Assert.Equal([0.5, 0.25], fake.CallsTo("Update").Single());
        // Two requests for one name give delegates that do not match, unlike delegates the real
        // host makes from one Lua function.
        Assert.False(DelegateIdentity.Equals(update, fake.GetDelegate<Action<float, float>>("Update")));
    }

    [Fact]
    public void The_real_host_routes_events_to_the_installed_raiser_and_drops_them_before()
    {
        using var host = LuaHost.Create();
        ILuaCalls calls = host;
        calls.RaiseEvent("Early");
        var got = new List<string>();
        host.EventRaiser = (name, a, b) => got.Add($"{name}:{a}:{b}");
        calls.RaiseEvent("CameraTypeChange", 2);
        // "Early" was dropped, not held back for the raiser. The argument left out formats as
        // nothing, hence the trailing colon.
        Assert.Equal(["CameraTypeChange:2:"], got);
        host.DoString("function Add(a, b) return a + b end");
        Assert.Equal([5L], calls.Call("Add", 2, 3));
        Assert.Null(calls.Call("Nope"));
    }
}
