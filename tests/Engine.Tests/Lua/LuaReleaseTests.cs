/*
 * Checks that Lua references held by .NET objects are queued when their owner is finalized or
 * disposed on another thread, and are handed back on the main thread. Each test drops or disposes
 * handles, then reads the queue length before and after the call that should empty it. MainThread
 * is static and outlives a test, so the tests that use its queue or binding clear it first.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Lua;

namespace Engine.Tests.Lua;

[Collection("Engine")]
public class LuaReleaseTests
{
    /// <summary>
    /// Kept out of line so that the discarded handles live only in a stack frame that is gone
    /// before the collection; inlined, a leftover temporary in the caller could keep one reachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropHandles(LuaHost host, int n)
    {
        for (var i = 0; i < n; i++) _ = host.DoString("return function() end")[0];
    }

    private static void CollectDotNet()
    {
        // Finalizers run on their own thread, so each round waits for them, and the next round can
        // reclaim what became unreachable meanwhile.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void Handles_dropped_by_dotnet_are_queued_and_handed_back_only_by_the_main_thread_drain()
    {
        MainThread.Clear();
        using var host = LuaHost.Create();
        DropHandles(host, 50);
        CollectDotNet();
        // Collection of every dropped object is not guaranteed, so 40 of 50 is enough.
        Assert.True(host.pendingReleases >= 40, $"queued {host.pendingReleases}");
        Assert.True(MainThread.Pending >= 1);
        // Finalizers only queue: the Lua state is untouched until the main thread drains.
        MainThread.Drain();
        Assert.Equal(0, host.pendingReleases);
    }

    [Fact]
    public void Step_hands_back_queued_references_and_disposal_drops_the_queue()
    {
        MainThread.Clear();
        var host = LuaHost.Create();
        DropHandles(host, 20);
        CollectDotNet();
        Assert.True(host.pendingReleases > 0);
        host.Step();
        Assert.Equal(0, host.pendingReleases);

        DropHandles(host, 20);
        // The host closes while dropped handles may still await finalization; those late
        // finalizers must leave the count at 0.
        host.Dispose();
        CollectDotNet();
        Assert.Equal(0, host.pendingReleases);
        MainThread.Drain(); // a drain after the host closed is harmless
        MainThread.Clear();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropNLuaHandles(LuaHost host, int n)
    {
        for (var i = 0; i < n; i++) _ = host.Interpreter.GetFunction("F");
    }

    [Fact]
    public void NLua_own_finalizers_only_queue_and_the_next_handle_made_on_the_main_thread_releases()
    {
        using var host = LuaHost.Create();
        host.DoString("function F() end");
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        // Reads private NLua fields by name, so a rename in that library breaks this test.
        var translator = typeof(NLua.Lua).GetField("_translator", Private)!.GetValue(host.Interpreter)!;
        var queue = (System.Collections.Concurrent.ConcurrentQueue<int>)translator.GetType().GetField("finalizedReferences", Private)!.GetValue(translator)!;
        DropNLuaHandles(host, 20);
        CollectDotNet();
        Assert.True(queue.Count >= 15, $"queued {queue.Count}");
        // No drain or Step is called here: creating this handle is what must empty the queue.
        using var again = host.Interpreter.GetFunction("F");
        Assert.Empty(queue);
    }

    [Fact]
    public void Explicit_dispose_off_the_main_thread_queues_instead_of_touching_the_state()
    {
        MainThread.Clear();
        MainThread.Bind();
        using var host = LuaHost.Create();
        host.DoString("function F() end");
        var fn = (LuaCallable)host.DoString("return F")[0]!;
        // A thread of its own: a pool thread could be the one an earlier test bound as the main thread.
        var other = new Thread(fn.Dispose);
        other.Start();
        other.Join();
        // Join has returned, so the count is exact, and the handle is already invalid although its
        // reference is still queued.
        Assert.Equal(1, host.pendingReleases);
        Assert.False(fn.IsValid);
        host.Step();
        Assert.Equal(0, host.pendingReleases);
        MainThread.Clear();
    }
}
