/*
 * Changes properties, renderers and positions between steps and compares the draw items the
 * backend recorded before and after. Items are fetched by object name and kept by reference, so
 * what a kept item shows depends on whether its copy has been refilled since. Recording alternates
 * between two sets of copies: a frame's items can be trusted during the next frame, but not the
 * one after. The last test leaves the engine aside and refills a single item by hand.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The recording backend refills the same copies frame after frame: nothing of one frame may show in the next,
/// and the last completed frame stays as it was while the next one records.
/// </summary>
public sealed class FrameCopyReuseTests : RenderTestBase
{
    /// <summary>
    /// Declares _Amount with a default of 0.25 but not _Extra, so _Extra can be found on an item
    /// just when a property block supplied it.
    /// </summary>
    private static Shader PropsShader() => new("Test/Reuse", 2000, null,
        [new ShaderProperty("_Amount", PropertyKind.Float, PropertyValue.Float(0.25f))],
        [new SubShader(0, [new ShaderPass("", "")])]);

    private static PropertyBlock Block(string name, float v)
    {
        var b = new PropertyBlock();
        b.SetFloat(name, v);
        return b;
    }

    /// <summary>
    /// Returns the backend's own items, not snapshots. Object names must be unique within the first
    /// pass, since a duplicate key throws.
    /// </summary>
    private Dictionary<string, DrawItem> LastItems() => backend.LastFrame[0].items.ToDictionary(i => i.objectName);

    [Fact]
    public void Changed_properties_show_in_the_next_frame_while_the_previous_frame_keeps_its_own()
    {
        MakeCamera();
        var a = MakeRenderer("a", new Vector3(0, 0, 5), new Material(PropsShader()));
        var b = MakeRenderer("b", new Vector3(0, 0, 6), new Material(PropsShader()));
        a.SetPropertyBlock(Block("_Extra", 3f));
        b.SetPropertyBlock(Block("_Amount", 1f));
        engine.Step();
        var first = LastItems();

        // a's block goes away (its extra value must not linger), b's value changes.
        a.SetPropertyBlock(null);
        b.SetPropertyBlock(Block("_Amount", 7f));
        engine.Step();
        var second = LastItems();
        // Without its block the item has no _Extra at all, and _Amount falls back to the shader
        // default.
        Assert.False(second["a"].TryGetProperty(ShaderProps.ToId("_Extra"), out _));
        Assert.Equal(0.25f, second["a"].GetFloat("_Amount"));
        Assert.Equal(7f, second["b"].GetFloat("_Amount"));
        // The first frame's items are read after the second step on purpose: its copies must not
        // have been touched yet.
        Assert.Equal(3f, first["a"].GetFloat("_Extra"));
        Assert.Equal(1f, first["b"].GetFloat("_Amount"));
        Assert.NotSame(first["a"], second["a"]);

        // Frames alternate between the sets of copies: the third refills the first frame's.
        b.sharedMaterial!.SetFloat("_Amount", 9f);
        // Removing the block uncovers the material's value; while the block was set, its 7 would
        // have hidden the 9.
        b.SetPropertyBlock(null);
        engine.Step();
        var third = LastItems();
        Assert.Equal(9f, third["b"].GetFloat("_Amount"));
        Assert.False(third["a"].TryGetProperty(ShaderProps.ToId("_Extra"), out _));
        // The first frame's items are no longer checked, as their copies now hold the third frame.
        // The second frame's must still be intact.
        Assert.Equal(7f, second["b"].GetFloat("_Amount"));
    }

    [Fact]
    public void Removed_disabled_and_reordered_renderers_leave_no_stale_copies()
    {
        MakeCamera();
        var a = MakeRenderer("a", new Vector3(0, 0, 5));
        var b = MakeRenderer("b", new Vector3(0, 0, 6));
        var c = MakeRenderer("c", new Vector3(0, 0, 7));
        // Three steps make sure that both sets of copies have held all three renderers before any
        // is removed.
        engine.StepFrames(3);
        Assert.Equal(["a", "b", "c"], DrawnNames());

        EngineObject.Destroy(b.sceneObject);
        c.enabled = false;
        // Two steps refill both sets with the shorter list, so a leftover in either one would be
        // noticed.
        engine.StepFrames(2);
        Assert.Equal(["a"], DrawnNames());
        Assert.All(backend.LastFrame[0].items, i => Assert.Same(a, i.source));

        c.enabled = true;
        // Moving a from 5 to 9 puts it behind c at 7, which swaps the order, so each copy now
        // receives a different renderer than before.
        a.transform.position = new Vector3(0, 0, 9);
        engine.StepFrames(2);
        Assert.Equal(["c", "a"], DrawnNames());
        var items = backend.LastFrame[0].items;
        Assert.Equal(9f, items[1].objectToWorld.MultiplyPoint3x4(Vector3.zero).z, 3);
    }

    [Fact]
    public void A_copy_refilled_from_another_item_keeps_nothing_of_the_first()
    {
        var shader = PropsShader();
        // Sets many optional fields to unusual values, so that any field the second freeze forgets
        // to overwrite stays visible in the copy.
        var fancy = new DrawItem
        {
            shader = shader, block = Block("_Extra", 2f), stencil = new StencilState(true, 1, CompareFunction.Equal, StencilOp.Keep),
            colorMask = ColorWriteMask.None, hasClipRect = true, clipRect = new Vector4(1, 2, 3, 4), scissor = new Rect(0, 0, 8, 8),
            passIndex = 0, sortingOrder = 5,
        };
        var plain = new DrawItem { shader = shader, material = new Material(shader) };
        var copy = new DrawItem();

        fancy.FreezeInto(copy);
        // Freezing resolves the block's values into the copy, which is why the value can be read
        // although the copy holds no block.
        Assert.Equal(2f, copy.GetFloat("_Extra"));
        Assert.Null(copy.block);

        plain.FreezeInto(copy);
        Assert.False(copy.TryGetProperty(ShaderProps.ToId("_Extra"), out _));
        Assert.Equal(0.25f, copy.GetFloat("_Amount"));
        // These are the values of an item on which the fields were not set: no stencil, mask or
        // scissor, and -1 as pass index.
        Assert.Equal((null, null, false, (Rect?)null, -1, 0), (copy.stencil, copy.colorMask, copy.hasClipRect, copy.scissor, copy.passIndex, copy.sortingOrder));
        Assert.Same(plain.material, copy.material);
        // An item cannot be source and target at once, and the call must refuse this instead of
        // clearing what it is about to read.
        Assert.Throws<ArgumentException>(() => copy.FreezeInto(copy));
    }
}
