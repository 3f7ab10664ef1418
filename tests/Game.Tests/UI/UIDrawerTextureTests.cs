/*
 * Paints strokes on a UIDrawerTexture and reads back what it drew from the log of the recording
 * render backend. Pad builds the component, runs a frame and empties the log; a test then begins a
 * stroke, paints with PaintTo or OnDrag, and asks Stamps for the centres drawn since. PaintTo
 * takes pad pixels directly, so spacing and alpha can be checked with exact numbers. The last test
 * goes through the event system instead, with canvas positions.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>The drawing pad: stamp spacing along a move, the pad's edges, alpha smoothing, sizes over a stroke, clearing.</summary>
[Collection("Engine")]
public sealed class UIDrawerTextureTests : UIFixture
{
    private static RecordingRenderBackend Backend => (RecordingRenderBackend)RenderSystem.installed!.backend;

    /// <summary>
    /// The shader bodies are empty because only the recorded blits matter. These are told apart by
    /// material name: a material made from "UI/DrawerBrush" is found as "DrawerBrush".
    /// </summary>
    private static Shader NamedShader(string name) =>
        new(name, 3000, null, null, [new SubShader(0, [new ShaderPass("void main(){}", "void main(){}")])]);

    /// <summary>A 100 × 50 pad whose spacing is <paramref name="spacing"/> for every move.</summary>
    private UIDrawerTexture Pad(float spacing = 4f, bool allow = true)
    {
        var rt = Rect("pad", new Vector2(100, 50));
        rt.sceneObject.AddComponent<RawImage>();
        var pad = rt.sceneObject.AddComponent<UIDrawerTexture>();
        pad.m_BrushShader = NamedShader("UI/DrawerBrush");
        pad.m_ClearShader = NamedShader("UI/DrawerClear");
        // With equal limits the spacing cannot vary with the speed of the move, so stamp positions
        // can be predicted.
        pad.m_MinLerpSize = pad.m_MaxLerpSize = spacing;
        pad.allowPaint = allow;
        Frames(1);
        // Blits made while the pad was being set up would otherwise be counted as part of the
        // test.
        Backend.ClearLog();
        return pad;
    }

    /// <summary>The stamp centres drawn since the log was cleared, in pad pixels.</summary>
    private List<Vector2> Stamps(UIDrawerTexture pad)
    {
        // The stamps reach the backend log when a frame runs, not at the PaintTo call.
        Frames(1);
        // ToList is needed: a lazy query would only be read after ClearLog and find nothing.
        var brush = Backend.Blits.Where(b => b.command.material.name == "DrawerBrush").ToList();
        Backend.ClearLog();
        // _UV holds the centre as a fraction of the pad, so it is scaled by the 100 x 50 size.
        return brush.Select(b => b.properties["_UV"].vector).Select(v => new Vector2(v.x * 100, v.y * 50)).ToList();
    }

    /// <summary>
    /// In the second row 10 to 13 and 13 to 16 are both under 4, but each moves the last point;
    /// from 16 to 21 there is room for one stamp at 20. Measured from 10 it would have been 14 and
    /// 18. A stamp exactly on the edge, at 100, is still drawn.
    /// </summary>
    public static TheoryData<float, float[], float[]> Moves => new()
    {
        // spacing, x positions of the drag calls along y = 10 (the first only records), stamped x positions
        { 4f, [10, 20], [14, 18] },
        { 4f, [10, 13, 16, 21], [20] },         // moves under the spacing stamp nothing, yet move the last point
        { 4f, [92, 102], [96, 100] },           // 104 would lie outside the pad
        { 4f, [-6, 3], [2] },                   // -2 lies outside
        { 0f, [10, 30], [30] },                 // no usable spacing: one stamp where the pointer is
        { float.NaN, [10, 30], [30] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Stamps_are_spaced_along_each_move_and_skipped_outside_the_pad(float spacing, float[] xs, float[] stamped)
    {
        var pad = Pad(spacing);
        pad.OnBeginDrag(null!);
        foreach (var x in xs) pad.PaintTo(new Vector2(x, 10));
        var stamps = Stamps(pad);
        Assert.Equal(stamped, stamps.Select(s => MathF.Round(s.x, 3)));
        Assert.All(stamps, s => Assert.Equal(10f, s.y, 3));
    }

    [Fact]
    public void With_painting_off_the_stroke_events_fire_and_sizes_are_sent_but_nothing_is_stamped()
    {
        var pad = Pad(allow: false);
        pad.m_StartBrushSize = 6;
        pad.m_StartBrushSize2 = 9;
        var events = new List<string>();
        pad.onBeginDrag.AddListener(() => events.Add("begin"));
        pad.onEndDrag.AddListener(() => events.Add("end"));
        pad.OnBeginDrag(null!);
        pad.PaintTo(new Vector2(10, 10));
        pad.PaintTo(new Vector2(40, 10));
        pad.OnEndDrag(null!);

        Assert.Equal(["begin", "end"], events);
        Assert.Empty(Stamps(pad));
        // The material gets its sizes even while painting is off.
        Assert.Equal((6f, 9f), (pad.m_BrushMaterial!.GetFloat("_Size"), pad.m_BrushMaterial.GetFloat("_Size2")));
        pad.allowPaint = true;                   // the next stroke starts afresh: its first point is not stamped
        pad.OnBeginDrag(null!);
        // Had the last point (40, 10) survived from the stroke before, this move of 20 would stamp
        // from 44 up to 60.
        pad.PaintTo(new Vector2(60, 10));
        Assert.Empty(Stamps(pad));
    }

    [Fact]
    public void Sizes_follow_the_curve_over_the_stroke_time_and_reach_the_material()
    {
        var pad = Pad();
        pad.m_StartBrushSize = 10;
        pad.m_EndBrushSize = 20;
        pad.m_StartBrushSize2 = 4;
        pad.m_EndBrushSize2 = 2;
        pad.m_StartSizeTime = 0.25f;
        pad.m_EndSizeTime = 0.75f;
        pad.m_BrushSizeCurve = AnimCurve.Linear(0, 0, 1, 1);
        pad.OnBeginDrag(null!);
        var sizes = new List<(float, float)>();
        // The waits add up because the time counts from OnBeginDrag, not from the previous drag
        // call.
        foreach (var wait in new[] { 0.125, 0.375, 0.375 })     // at 0.125, 0.5 and 0.875 s into the stroke
        {
            Seconds(wait);
            pad.OnDrag(null!);
            sizes.Add((pad.m_BrushMaterial!.GetFloat("_Size"), pad.m_BrushMaterial.GetFloat("_Size2")));
        }
        Assert.Equal((10f, 4f), sizes[0]);         // before the start time
        // (0.5 - 0.25) / (0.75 - 0.25) = 0.5 on a linear curve, so 10 grows to 15 and 4 shrinks to
        // 3; the second size may run downwards.
        Assert.Equal((15f, 3f), sizes[1]);         // half-way through the curve
        Assert.Equal((20f, 2f), sizes[2]);         // past the end time
    }

    [Fact]
    public void Alpha_moves_at_most_the_step_limit_and_the_mean_of_a_bounded_queue_is_sent()
    {
        var pad = Pad();
        pad.m_MinAlphaSpeed = 1;
        pad.m_MaxAlphaSpeed = 2;
        pad.m_MinAlpha = 0.2f;
        pad.m_MaxAlpha = 0.8f;
        pad.m_BrushAlphaStepLimit = 0.1f;
        pad.m_BrushAlphaCapacity = 2;
        pad.OnBeginDrag(null!);
        pad.PaintTo(new Vector2(10, 10));
        pad.PaintTo(new Vector2(10.5f, 10));       // slow: 0.2
        pad.PaintTo(new Vector2(30, 10));          // fast: 0.8 limited to 0.3
        // The first point has no move to measure and adds nothing. The limit applies to the last
        // queued value: 0.2 + 0.1 = 0.3.
        Assert.Equal([0.2f, 0.3f], pad.alphaQueue.Select(a => MathF.Round(a, 4)));
        Assert.Equal(0.25f, pad.m_BrushMaterial!.GetFloat("_Alpha"), 4);
        // Three more fast moves add 0.4, 0.5 and 0.6, each one step up, and push the two oldest
        // values out.
        for (var x = 50; x <= 90; x += 20) pad.PaintTo(new Vector2(x, 10));
        Assert.Equal([0.4f, 0.5f, 0.6f], pad.alphaQueue.Select(a => MathF.Round(a, 4)));   // capacity + 1 values

        pad.m_MaxAlphaSpeed = pad.m_MinAlphaSpeed;  // equal speeds: the lower branch, never 0 / 0
        pad.PaintTo(new Vector2(91, 10));
        Assert.True(float.IsFinite(pad.m_BrushMaterial.GetFloat("_Alpha")));
    }

    [Fact]
    public void Clearing_draws_the_clear_colour_and_does_nothing_once_the_pad_is_gone()
    {
        var pad = Pad();
        pad.m_ClearMaterial!.SetColor("_Color", new Color(1, 1, 1, 1));
        pad.CleanCanvas();
        Frames(1);
        var clear = Assert.Single(Backend.Blits, b => b.command.material.name == "DrawerClear");
        // The clear goes to the very texture that the RawImage shows, not to a copy.
        Assert.Same(pad.renderTexture, clear.command.destination);
        var image = pad.sceneObject.GetComponent<RawImage>()!;
        Assert.Same(pad.renderTexture, image.texture);

        var effect = new SceneObject("effect");
        var child = new SceneObject("mesh");
        child.transform.SetParent(effect.transform, false);
        // The renderer sits on an inactive child, so the search through the effect must include
        // inactive objects.
        child.SetActive(false);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(NamedShader("Fx/Symbol"));
        pad.SetTextureToEffect(effect);
        Assert.Same(pad.renderTexture, renderer.material!.GetTexture("_MainTex"));

        // Counted before the pad is destroyed, so that a temporary texture taken by the late
        // CleanCanvas call and not given back would show.
        var temporaries = RenderTexture.temporaryCount;
        EngineObject.Destroy(pad.sceneObject);
        Frames(1);
        Backend.ClearLog();
        // The C# object outlives the destroyed component and can still be called; it must draw
        // nothing and take no new texture.
        pad.CleanCanvas();
        Frames(1);
        Assert.Empty(Backend.Blits);
        Assert.Null(pad.renderTexture);
        Assert.True(RenderTexture.temporaryCount <= temporaries);
    }

    [Fact]
    public void A_drag_through_the_event_system_paints_at_the_pointer()
    {
        var input = new ScriptedInputSource();
        global::Engine.Input.Input.source = input;
        try
        {
            var pad = Pad(spacing: 5f);
            var strokes = 0;
            pad.onEndDrag.AddListener(() => strokes++);
            // The pad is centred on the canvas (360, 640); its lower-left corner is at (310, 615).
            void At(float x, bool down)
            {
                // The input source and the pointer event get the same position, so both ways of
                // reading the pointer agree. On the pad it is (x - 310, 10).
                input.Next().MouseMove(x, 625);
                Pointer(x, 625, down);
                Frames(1);
            }
            At(320, true);
            for (var x = 330; x <= 370; x += 10) At(x, true);
            At(370, false);
            var stamps = Stamps(pad);
            Assert.Equal(1, strokes);
            Assert.NotEmpty(stamps);
            Assert.All(stamps, s => Assert.Equal(10f, s.y, 2));
            // The pointer ends at 370 - 310 = 60, and the last stamp may lag behind it by up to
            // one spacing of 5.
            Assert.InRange(stamps.Max(s => s.x), 55f, 60.01f);   // the last pointer position is x = 60 on the pad
        }
        finally
        {
            // The source is static, so leaving the script in place would feed it to later tests,
            // even after a failed assert.
            global::Engine.Input.Input.source = null;
        }
    }
}
