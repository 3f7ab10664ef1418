/*
 * Compares two ways of advancing 500 animated units and swapping their meshes. Setup gives both
 * sides the same model and animations: game units registered with the frame manager, and tuples of
 * a clock, frame data, mesh slot and prebuilt meshes. Each benchmark then ticks its own set by
 * 1/60 s per call, and playback continues from one invocation to the next.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using GameEngine.CharaSLG;

namespace Benchmarks.Armies;

/// <summary>
/// 500 frame units per rendered frame (clock, frame lookup, cached mesh swap) with the frame-name table, against
/// the same work with the frame key built as a string on every advance.
/// </summary>
[MemoryDiagnoser]
public class FrameUnitBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private readonly List<CharaSLGFrame> _units = new();
    private readonly List<(SLGFrameLogicCtrl clock, FrameAniData data, Engine.Rendering.MeshFilter slot, Dictionary<string, Engine.Rendering.Mesh> meshes)> _naive = new();

    [GlobalSetup]
    public void Setup()
    {
        // Must come first, because it parses model 1001, which the lookup below expects to find.
        _engine = ArmiesBench.Start();
        CharaSLGFrameMgr.Instance.Init();
        var data = CharaSLGAniDataMgr.Instance.GetFrameAniData(1001)!;
        for (var i = 0; i < 500; i++)
        {
            var go = new SceneObject("u" + i);
            var u = CharaSLGFrameMgr.Instance.AddUnit((ulong)i + 1, go, "Hero");
            u.Create(1001);
            // Even units loop a 4-frame animation and odd ones a 3-frame one; the plain clocks
            // below get the same split.
            u.PlayAni(i % 2 == 0 ? "run" : "attack1", true, 1);
            _units.Add(u);

            var clock = new SLGFrameLogicCtrl();
            clock.Init(1001);
            clock.PlayAni(i % 2 == 0 ? "run" : "attack1", true, 1);
            var slot = new SceneObject("n" + i).AddComponent<Engine.Rendering.MeshFilter>();
            var meshes = new Dictionary<string, Engine.Rendering.Mesh>();
            // Meshes are built once here, so the baseline pays for key building and lookups, not
            // for mesh construction.
            foreach (var (name, f) in data.frame_dic) meshes[name] = SLGFrameModelObj.BuildMesh(f, 1, 0, new(), new());
            _naive.Add((clock, data, slot, meshes));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CharaSLGFrameMgr.Release();
        ArmiesBench.Stop(_engine);
    }

    [Benchmark(Baseline = true)]
    public void KeyBuiltPerAdvance()
    {
        foreach (var (clock, data, slot, meshes) in _naive)
        {
            clock.Update(1f / 60);
            // Animation run at frame index 2 gives run_2. The string is built on each call, even
            // when the frame has not changed.
            var key = clock.AniName + "_" + clock.FrameIdx;
            if (data.frame_dic.ContainsKey(key) && meshes.TryGetValue(key, out var m)) slot.sharedMesh = m;
        }
    }

    [Benchmark]
    public void FrameUnits()
    {
        foreach (var u in _units) u.Tick(1f / 60);
    }
}
