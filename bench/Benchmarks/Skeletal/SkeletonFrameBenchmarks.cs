/*
 * Writes a skeleton description as JSON, reads it once and shares the resulting data among all
 * skeletons, each of which has its own animation state. AnimateAndSkin takes every skeleton from
 * animation time to mesh positions through one shared generator. NaiveAffineChain does comparable
 * matrix and corner arithmetic in two flat arrays, which each skeleton overwrites.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Skeletal;

namespace Benchmarks.Skeletal;

/// <summary>
/// One frame of 500 skeletons of 40 bones (a chain, each bone rotating, one region per bone): animation update,
/// apply, world transforms and world vertices. The baseline composes the same 2D affine chain and corners with
/// no skeleton, timelines or skins (the floor the arithmetic costs). Divide by 500 for µs per skeleton.
/// </summary>
[MemoryDiagnoser]
public class SkeletonFrameBenchmarks
{
    private const int Skeletons = 500;
    private const int Bones = 40;
    private readonly List<(Skeleton skeleton, SkelAnimState state)> _items = new();
    private readonly SkelMeshGenerator _generator = new();
    private float[] _naive = [];
    private float[] _corners = [];

    [GlobalSetup]
    public void Setup()
    {
        var data = SkelJsonReader.Read(BuildJson(), null, 0.01f, "bench")!;
        for (int i = 0; i < Skeletons; i++)
        {
            var s = new Skeleton(data);
            var state = new SkelAnimState(new SkelMixTable(data));
            state.SetAnimation(0, "wave", true);
            // Staggers the start by 10 ms per skeleton so the poses differ: skeleton 150 starts
            // 1.5 s in, halfway through its second pass of the one-second loop.
            state.Update(i * 0.01f);
            _items.Add((s, state));
        }
        // Six floats per bone hold a 2x2 matrix and a translation; the eight per bone below hold
        // four x, y corners.
        _naive = new float[Bones * 6];
        _corners = new float[Bones * 8];
    }

    private static string BuildJson()
    {
        var sb = new StringBuilder("{ \"bones\": [ { \"name\": \"b0\" }");
        // Each bone names the one before it as parent, so the bones form a single chain; b0 is
        // written above because it has no parent.
        for (int i = 1; i < Bones; i++) sb.Append(CultureInfo.InvariantCulture, $", {{ \"name\": \"b{i}\", \"parent\": \"b{i - 1}\", \"x\": 10, \"rotation\": 2 }}");
        sb.Append("], \"slots\": [");
        for (int i = 0; i < Bones; i++) sb.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")} {{ \"name\": \"s{i}\", \"bone\": \"b{i}\", \"attachment\": \"r\" }}");
        sb.Append("], \"skins\": [ { \"name\": \"default\", \"attachments\": {");
        for (int i = 0; i < Bones; i++) sb.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")} \"s{i}\": {{ \"r\": {{ \"width\": 8, \"height\": 8 }} }}");
        sb.Append("} } ], \"animations\": { \"wave\": { \"bones\": {");
        // The rotation goes from 0 to 10 and back to 0, so the loop joins without a jump. Only the
        // first key carries a curve.
        for (int i = 0; i < Bones; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")} \"b{i}\": {{ \"rotate\": [ {{ \"time\": 0, \"value\": 0, \"curve\": [0.25, 0, 0.75, 1] }}, {{ \"time\": 0.5, \"value\": 10 }}, {{ \"time\": 1, \"value\": 0 }} ] }}");
        sb.Append("} } } }");
        return sb.ToString();
    }

    [Benchmark]
    public int AnimateAndSkin()
    {
        int vertices = 0;
        foreach (var (s, state) in _items)
        {
            // The order matters: time advances, the pose is applied to the skeleton, world
            // transforms are composed from that pose, and only then is the mesh built from them.
            state.Update(1 / 60f);
            state.Apply(s);
            s.UpdateWorldTransform();
            _generator.Build(s, 1, Engine.Mathematics.Color.white, false, null, true);
            vertices += _generator.positions.Count;
        }
        return vertices;
    }

    [Benchmark(Baseline = true)]
    public float NaiveAffineChain()
    {
        float sum = 0;
        for (int k = 0; k < Skeletons; k++)
        {
            // Every skeleton starts from the identity at the origin, so nothing carries over from
            // the previous chain.
            float pa = 1, pb = 0, pc = 0, pd = 1, px = 0, py = 0;
            for (int i = 0; i < Bones; i++)
            {
                // The angle runs from 2 to about 10.6 degrees; k + i = 3 gives 2 + 30 / 7, about
                // 6.3 degrees, turned into radians.
                float r = (2 + 10 * ((k + i) % 7) / 7f) * MathF.PI / 180;
                float la = MathF.Cos(r), lc = MathF.Sin(r), lb = -lc, ld = la;
                // Moves by the local offset (0.1, 0), the JSON's x of 10 at scale 0.01, so only pa
                // and pc count. It must use the parent's matrix, before that is replaced below.
                px += pa * 0.1f; py += pc * 0.1f;
                float a = pa * la + pb * lc, b = pa * lb + pb * ld, c = pc * la + pd * lc, d = pc * lb + pd * ld;
                pa = a; pb = b; pc = c; pd = d;
                int o = i * 6;
                _naive[o] = a; _naive[o + 1] = b; _naive[o + 2] = c; _naive[o + 3] = d; _naive[o + 4] = px; _naive[o + 5] = py;
                for (int q = 0; q < 4; q++)
                {
                    // Half of the 8-unit region at scale 0.01 is 0.04; q walks the corners (-,-),
                    // (-,+), (+,+), (+,-).
                    float ox = (q == 0 || q == 1) ? -0.04f : 0.04f, oy = (q == 1 || q == 2) ? 0.04f : -0.04f;
                    _corners[i * 8 + q * 2] = ox * a + oy * b + px;
                    _corners[i * 8 + q * 2 + 1] = ox * c + oy * d + py;
                }
            }
            // Index 319, the y of the last bone's last corner, depends on the whole chain, so the
            // returned sum keeps the work from being optimised away.
            sum += _corners[Bones * 8 - 1];
        }
        return sum;
    }
}
