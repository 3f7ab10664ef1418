/*
 * Posts one cached delegate Items times and then runs the whole batch, so an invocation pays for
 * both halves of the queue's work and hands the next one no backlog. OperationsPerInvoke divides
 * the result by Items, giving a cost per action.
 */
using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Benchmarks.Core;

/// <summary>Throughput of posting to the main-thread queue and draining it, against a bare concurrent queue.</summary>
[MemoryDiagnoser]
public class MainThreadQueueBenchmarks
{
    public const int Items = 1_000;

    private readonly ConcurrentQueue<Action> _bare = new();
    /// <summary>
    /// Built once in the constructor, so no delegate allocation per post enters the memory figures.
    /// </summary>
    private readonly Action _work;
    private int _count;

    public MainThreadQueueBenchmarks() => _work = () => _count++;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        MainThread.Clear();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Items)]
    public void BareConcurrentQueue()
    {
        for (var i = 0; i < Items; i++) _bare.Enqueue(_work);
        while (_bare.TryDequeue(out var a)) a();
    }

    [Benchmark(OperationsPerInvoke = Items)]
    public void PostThenDrain()
    {
        for (var i = 0; i < Items; i++) MainThread.Post(_work);
        MainThread.Drain();
    }

    [Benchmark(OperationsPerInvoke = Items)]
    public void PostFromWorkerThenDrain()
    {
        var t = new Thread(() =>
        {
            for (var i = 0; i < Items; i++) MainThread.Post(_work);
        });
        t.Start();
        // Joining first means all posts are finished before draining starts; the thread's start
        // and end are part of the measured time.
        t.Join();
        MainThread.Drain();
    }
}
