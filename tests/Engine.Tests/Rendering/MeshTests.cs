/*
 * Checks meshes from filling to drawing: setters with ranges, arrays or lists, bounds, index
 * storage, version numbers, normals and the codec. Draw tests place a camera at the origin and a
 * renderer at z = 5, step the engine, then read the items of the first pass in the backend's last
 * frame. A sub-mesh with a bad index or a mesh with a mismatched channel leaves no item there, so
 * an empty list is how a skip is seen. Failures are reported through the error log, which several
 * tests count to prove that a repeated problem is logged once.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests : RenderTestBase
{
    /// <summary>
    /// The count arguments, not the array lengths, decide what is read. Bounds then come from the
    /// vertices that the indices name, not from the whole vertex range.
    /// </summary>
    [Fact]
    public void Range_setters_read_only_count_elements_and_bounds_cover_referenced_vertices()
    {
        // A growable buffer whose length is its capacity: the tail holds stale far-away vertices.
        var buffer = new Vector3[8];
        buffer[0] = new Vector3(0, 0, 0);
        buffer[1] = new Vector3(1, 0, 0);
        buffer[2] = new Vector3(0, 2, 0);
        buffer[3] = new Vector3(50, 50, 50); // in the vertex range but not referenced
        for (var i = 4; i < 8; i++) buffer[i] = new Vector3(1000, 1000, 1000);
        var colors = new Color32[8];
        // The 99s lie past the count of three. Reading them would break the index list comparison
        // and point beyond the four vertices.
        var idx = new[] { 0, 1, 2, 99, 99, 99 };
        var m = new Mesh();
        m.SetVertices(buffer, 0, 4);
        m.SetColors(colors, 0, 4);
        m.SetTriangles(idx, 0, 3, 0);
        Assert.Equal(4, m.vertexCount);
        Assert.Equal([0, 1, 2], m.GetTriangles(0));
        Assert.Equal(new Vector3(0, 0, 0), m.bounds.min);
        // Vertices 0 to 2 reach x = 1 and y = 2. Including vertex 3 would give 50 on each axis,
        // and reading the tail would give 1000.
        Assert.Equal(new Vector3(1, 2, 0), m.bounds.max);
        Assert.True(m.Validate(0));
    }

    [Fact]
    public void Indices_are_32_bit_beyond_65535_vertices()
    {
        // Both large indices exceed 16 bits. Cut to 16 bits, 66000 would become 464 and 69999
        // would become 4463, which are valid vertices, so validation alone could not reveal the
        // loss.
        const int n = 70000;
        var v = new Vector3[n];
        for (var i = 0; i < n; i++) v[i] = new Vector3(i, 0, 0);
        var m = new Mesh();
        m.SetVertices(v);
        m.SetTriangles(new[] { 0, 66000, n - 1 }, 0);
        Assert.True(m.Validate(0));
        Assert.Equal(n - 1, m.IndexSpan(0)[2]);
        Assert.Equal(n - 1, m.bounds.max.x);
        // The encoded form has to keep the wide indices too, so the same values are compared after
        // a round trip.
        var back = MeshCodec.Decode(MeshCodec.Encode(m))!;
        Assert.Equal(n, back.vertexCount);
        Assert.Equal([0, 66000, n - 1], back.GetTriangles(0));
    }

    [Fact]
    public void Out_of_range_indices_skip_only_that_sub_mesh_and_log_once()
    {
        MakeCamera();
        var m = Quad();
        m.subMeshCount = 2;
        m.SetTriangles(new[] { 0, 1, 2 }, 0, 3, 0);
        // The quad has four vertices, so 17 is out of range. Bounds calculation is turned off for
        // this call, leaving the bad index to be found when the mesh is drawn.
        m.SetTriangles(new[] { 0, 1, 17 }, 0, 3, 1, calculateBounds: false);
        var r = MakeRenderer("r", new Vector3(0, 0, 5), mesh: m);
        // Three frames meet the same bad index, so logging it on each frame would produce three
        // entries and fail the single-entry check.
        engine.StepFrames(3);
        Assert.Equal([0], backend.LastFrame[0].items.Select(i => i.subMesh));
        Assert.Single(Errors, e => e.Contains("index 17"));
        _ = r;
    }

    [Fact]
    public void Refills_of_the_same_size_replace_every_value_and_never_share_arrays_with_callers()
    {
        var m = Quad();
        var given = new[] { new Vector3(1, 1, 0), new Vector3(2, 2, 0), new Vector3(3, 3, 0), new Vector3(4, 4, 0) };
        // This array is taken before the refill and must still hold the quad's old corner
        // afterwards, while the write to the input array after the call must not reach the mesh.
        var before = m.vertices;
        var v0 = m.version;
        m.SetVertices(given);
        given[0] = new Vector3(9, 9, 9);
        Assert.Equal(new Vector3(1, 1, 0), m.vertices[0]);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), before[0]);
        Assert.True(m.version > v0);

        m.SetVertices(new List<Vector3> { new(5, 0, 0), new(6, 0, 0), new(7, 0, 0), new(8, 0, 0) });
        m.SetColors(new List<Color32> { new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(0, 0, 0, 0) });
        // A second fill of the same size must win: entry 3 changes from transparent black to
        // opaque white.
        m.SetColors(new List<Color32> { new(0, 0, 0, 255), new(0, 0, 0, 255), new(0, 0, 0, 255), new(255, 255, 255, 255) });
        m.SetUVs(0, new List<Vector4> { Vector4.one, Vector4.one, Vector4.one, Vector4.one });
        // Two-component input follows a fill of all ones. Entry 3 must read (1, 0, 0, 0), so the z
        // and w left by the earlier fill have to be cleared.
        m.SetUVs(0, new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) });
        m.SetTriangles(new List<int> { 3, 2, 1, 1, 0, 3 }, 0);
        Assert.Equal(new Vector3(8, 0, 0), m.vertices[3]);
        Assert.Equal(Color.white, m.colors[3]);
        Assert.Equal(new Vector4(1, 0, 0, 0), m.UVSpan(0)[3]);
        Assert.Equal(new[] { 3, 2, 1, 1, 0, 3 }, m.triangles);
        // The indices reference all four vertices, whose x runs from 5 to 8, giving a centre of
        // 6.5.
        Assert.Equal(new Vector3(6.5f, 0, 0), m.bounds.center);

        m.SetVertices(new List<Vector3> { Vector3.zero, Vector3.one });
        m.SetTriangles(new List<int> { 0, 1, 1 }, 0);
        Assert.Equal(2, m.vertexCount);
        Assert.Equal(3, m.triangles.Length);
    }

    [Fact]
    public void A_mesh_refilled_with_fewer_then_more_vertices_shows_exactly_its_current_channels()
    {
        MakeCamera();
        var m = Quad();
        m.SetColors(new Color[] { Color.red, Color.red, Color.red, Color.red });
        m.SetUVs(1, new Vector2[4]);
        MakeRenderer("r", new Vector3(0, 0, 5), mesh: m);
        // The four-vertex version is drawn first, so the next step has to replace data the backend
        // has already seen.
        engine.Step();

        // Two vertices: every channel and the index list read two entries, none of the four before.
        m.SetVertices(new List<Vector3> { new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) });
        // The fill has three vertices, so colours and uv channel 1 must be refilled to three
        // entries as well. Leaving either at four would make the mesh fail the length check and
        // vanish from the frame.
        m.SetColors(new List<Color> { Color.blue, Color.green, Color.white });
        m.SetUVs(1, new List<Vector4> { Vector4.one, Vector4.one, Vector4.one });
        m.SetTriangles(new List<int> { 0, 1, 2 }, 0);
        Assert.Equal(3, m.vertexCount);
        Assert.Equal(3, m.positionSpan.Length);
        Assert.Equal(new[] { Color.blue, Color.green, Color.white }, m.colors);
        Assert.Equal(3, m.UVSpan(1).Length);
        Assert.Equal(new[] { 0, 1, 2 }, m.IndexSpan(0).ToArray());
        Assert.Equal(new Vector3(2, 0, 0), m.bounds.center);
        engine.Step();
        Assert.Single(backend.LastFrame[0].items);

        // A channel left at its old size no longer matches and the mesh is skipped, as before.
        m.SetVertices(new Vector3[6]);
        m.SetTriangles(new[] { 0, 1, 2, 3, 4, 5 }, 0);
        // Setting six vertices does not resize the other channels: colours stay at three entries
        // until they are set again, and the mesh is not drawn meanwhile.
        Assert.Equal(3, m.colors.Length);
        engine.Step();
        Assert.Empty(backend.LastFrame[0].items);
        m.SetColors(new Color[6]);
        m.SetUVs(1, new Vector4[6]);
        engine.Step();
        Assert.Single(backend.LastFrame[0].items);
        Assert.Equal(6, m.UVSpan(1).Length);

        // Keeping the layout empties the colours but still reports the channel as present.
        // Clearing without it removes the channels themselves.
        m.Clear(keepVertexLayout: true);
        Assert.True(m.hasColors);
        Assert.Empty(m.colors);
        Assert.Empty(m.triangles);
        m.Clear(keepVertexLayout: false);
        Assert.False(m.hasColors);
        Assert.False(m.HasUVs(1));
        Assert.Equal(0, m.vertexCount);
    }

    /// <summary>
    /// Each row is a series of fills applied to one mesh. Counts below three form no triangle, so
    /// those fills check empty indices and zero-sized bounds.
    /// </summary>
    public static TheoryData<int[]> VertexCountRuns => new()
    {
        new[] { 4, 2, 6, 3, 6, 1 },      // shrink and grow inside the first growth
        new[] { 3, 12, 13, 17, 5, 18 },  // past the capacity a few times, then back inside it
        new[] { 9, 9, 0, 9, 40, 2 },     // same size, empty, a jump far past the capacity
    };

    [Theory]
    [MemberData(nameof(VertexCountRuns))]
    public void A_mesh_refilled_through_growing_and_shrinking_counts_draws_only_its_latest_fill(int[] counts)
    {
        MakeCamera();
        var m = new Mesh();
        m.MarkDynamic();
        MakeRenderer("r", new Vector3(0, 0, 5), mesh: m);
        for (var fill = 0; fill < counts.Length; fill++)
        {
            // Every fill lies in its own box in view, so an entry left from an earlier, larger fill shows in the
            // bounds or the channel contents.
            var n = counts[fill];
            var pos = new List<Vector3>();
            var col = new List<Color>();
            var uv = new List<Vector4>();
            var idx = new List<int>();
            for (var i = 0; i < n; i++)
            {
                // Fills start 0.3 apart in x, and the largest, with 40 vertices, is only 0.195
                // wide, so no two fills overlap. Colours and uvs also carry the fill number and
                // index, which makes a leftover entry recognisable.
                pos.Add(new Vector3(-1 + 0.3f * fill + 0.005f * i, 0.1f * fill + 0.05f * (i % 3), 0));
                col.Add(new Color(fill / 10f, i / 64f, 0, 1));
                uv.Add(new Vector4(fill, i, 0, 0));
            }
            // Only whole triangles are added. With n = 13 the loop emits four triangles over
            // vertices 0 to 11, and vertex 12 stays unreferenced.
            for (var i = 0; i + 2 < n; i += 3) idx.AddRange([i, i + 1, i + 2]);
            m.SetVertices(pos);
            m.SetColors(col);
            m.SetUVs(2, uv);
            m.SetTriangles(idx, 0);

            Assert.Equal(n, m.vertexCount);
            Assert.Equal(pos, m.vertices);
            Assert.Equal(col, m.colors);
            Assert.Equal(uv, m.UVSpan(2).ToArray());
            Assert.Equal(idx, m.triangles);
            // Expected bounds use only indexed positions, since leftover vertices such as number
            // 12 above must not widen them.
            var referenced = idx.Select(i => pos[i]).ToList();
            if (referenced.Count > 0)
            {
                var min = new Vector3(referenced.Min(p => p.x), referenced.Min(p => p.y), 0);
                var max = new Vector3(referenced.Max(p => p.x), referenced.Max(p => p.y), 0);
                Assert.True((m.bounds.min - min).magnitude < 1e-5f && (m.bounds.max - max).magnitude < 1e-5f,
                    $"fill {fill}: bounds {m.bounds.min}..{m.bounds.max}, expected {min}..{max}");
            }
            else Assert.Equal(Vector3.zero, m.bounds.size);
            engine.Step();
            if (idx.Count > 0)
            {
                Assert.Single(backend.LastFrame[0].items);
                // Equal versions show that the backend holds the latest fill and not an earlier
                // upload.
                Assert.Equal(m.version, backend.UploadedVersion(m));
            }
        }
    }

    [Fact]
    public void A_channel_of_the_wrong_length_skips_the_mesh_with_one_log()
    {
        MakeCamera();
        var m = Quad();
        // Three colours for four vertices is a mismatch. It is accepted here and only reported
        // when the mesh is about to be drawn.
        m.SetColors(new Color[3]);
        MakeRenderer("r", new Vector3(0, 0, 5), mesh: m);
        engine.StepFrames(2);
        Assert.Empty(backend.LastFrame[0].items);
        Assert.Single(Errors, e => e.Contains("colors"));
        m.SetUVs(5, new Vector2[4]);
        // The range asks for five elements from index 1 of a two-element array. Only one element
        // is available there, so the vertex count becomes 1.
        m.SetVertices(new Vector3[2], 1, 5);
        Assert.Contains(Errors, e => e.Contains("uv channel 5"));
        Assert.Equal(1, m.vertexCount);
    }

    [Fact]
    public void Version_bumps_on_change_and_normals_are_area_weighted()
    {
        var m = new Mesh();
        var v0 = m.version;
        m.SetVertices(new[] { Vector3.zero, Vector3.right, Vector3.forward, new Vector3(0, 0, -0.1f) });
        Assert.True(m.version > v0);
        // Two faces share vertex 0: a big one facing +y and a small one facing −y.
        m.SetTriangles(new[] { 0, 2, 1, 0, 3, 1 }, 0);
        // The faces contribute cross products of +1 and -0.1 along y at vertex 0. Their sum of 0.9
        // still points up, whereas equal weights would cancel to zero.
        m.RecalculateNormals();
        Assert.True(m.normals[0].y > 0.99f);
        Assert.True(m.normals[2].y > 0.99f);
        Assert.True(m.normals[3].y < -0.99f);
    }

    /// <summary>
    /// Input that cannot be decoded must give null and a log entry instead of an exception. The
    /// payloads range from an empty array to twelve bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 0, 0, 0, 1, 0, 0, 0 })]
    [InlineData(new byte[] { 255, 255, 255, 0, 1, 0, 0, 0, 1, 2 })]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0 })]
    public void Damaged_mesh_payloads_decode_as_null_with_a_log(byte[] data)
    {
        Assert.Null(MeshCodec.Decode(data, "bad"));
        Assert.NotEmpty(Errors);
    }
}
