/*
 * Builds small UI trees under an overlay canvas and checks the sizes and positions that the layout
 * components give them. A test sets up its tree, then runs layout either at once with
 * Layout.RebuildImmediate or through the frame loop with engine.Step, and reads back rects, local
 * positions or a call log. The expected numbers are worked out by hand from parent size, padding,
 * spacing and the children's min, preferred and flexible values. Some state outlives a single
 * rebuild, such as LayoutRebuilder's root table and the static log in Order, so tests measure it
 * against a starting count or clear it first.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : UITestBase
{
    /// <summary>
    /// Makes a new canvas per call and hangs one sized rect with the group T below it. The caller
    /// gets the rect and fetches the group from its scene object when it needs to change settings.
    /// </summary>
    private RectTransform Group<T>(float w, float h) where T : HorizontalOrVerticalLayoutGroup
    {
        var canvas = OverlayCanvas();
        var g = Child(canvas.transform, "G", new Vector2(w, h));
        Add<T>(g);
        return g;
    }

    private static RectTransform Item(RectTransform parent, float min, float pref, float flex)
    {
        var c = Child(parent, "I", new Vector2(10, 10));
        var e = Add<LayoutElement>(c);
        // The same three numbers go to both axes, so a child made here behaves alike in a
        // horizontal and a vertical group.
        e.minWidth = min; e.preferredWidth = pref; e.flexibleWidth = flex;
        e.minHeight = min; e.preferredHeight = pref; e.flexibleHeight = flex;
        return c;
    }

    [Fact]
    public void A_layout_root_keeps_its_rebuilder_between_passes_and_destroyed_roots_leave_no_entries()
    {
        var canvas = OverlayCanvas();
        // The count is shared by the whole process, so roots from elsewhere may already be in it.
        // Later checks compare with this start value.
        var start = LayoutRebuilder.rootCount;
        var keep = Child(canvas.transform, "keep", new Vector2(100, 100));
        var group = Add<VerticalLayoutGroup>(keep);
        group.childControlHeight = true;
        group.childForceExpandHeight = false;
        var item = Item(keep, 10, 20, 0);
        for (var i = 0; i < 3; i++)
        {
            Layout.MarkForRebuild(keep);
            engine.Step();
        }
        // With child control on and forced expansion off, the child gets its preferred 20,
        // although the group is 100 high.
        Assert.Equal(20f, item.rect.height);
        // Three marks and three passes on the same root add one entry, not three.
        Assert.Equal(start + 1, LayoutRebuilder.rootCount);

        // Roots made dirty and destroyed before their pass, many times over: the table stays small.
        for (var round = 0; round < 10; round++)
        {
            for (var i = 0; i < 50; i++)
            {
                var g = Child(canvas.transform, "g" + i, new Vector2(10, 10));
                Add<VerticalLayoutGroup>(g);
                Layout.MarkForRebuild(g);
                EngineObject.DestroyNow(g.sceneObject);
            }
            engine.Step();
        }
        // 500 roots were marked and destroyed by now. The bound lets up to 128 dead entries
        // linger, so cleanup may happen in batches, but growth with the number of destroyed roots
        // fails.
        Assert.True(LayoutRebuilder.rootCount <= start + 1 + 128, $"{LayoutRebuilder.rootCount} roots kept");
        // The surviving root must still be laid out after the dead ones around it were dropped.
        Layout.MarkForRebuild(keep);
        engine.Step();
        Assert.Equal(20f, item.rect.height);
    }

    /// <summary>
    /// The minimums add up to 40 and the preferred widths to 80. At width 60 the fraction is (60 −
    /// 40) / (80 − 40) = 0.5, which gives 10 + 5, 10 + 15 and 20 + 0. At 100 the spare 20 goes to
    /// the one flexible child. At 110 forced expansion gives the three children equal weight, so
    /// the spare 30 is split into 10 each.
    /// </summary>
    [Theory]
    // width, force expand => widths of three children (min, pref, flex) = (10,20,0), (10,40,1), (20,20,0)
    [InlineData(40f, false, 10f, 10f, 20f)]        // below the minimum total
    [InlineData(60f, false, 15f, 25f, 20f)]        // between min and preferred: the same fraction of (pref − min) each
    [InlineData(80f, false, 20f, 40f, 20f)]        // preferred
    [InlineData(100f, false, 20f, 60f, 20f)]       // flexible takes the rest
    [InlineData(110f, true, 30f, 50f, 30f)]        // force expand: every child flexible ≥ 1
    public void Horizontal_distribution_min_preferred_flexible(float width, bool force, float w0, float w1, float w2)
    {
        var g = Group<HorizontalLayoutGroup>(width, 50);
        var lg = g.sceneObject.GetComponent<HorizontalLayoutGroup>()!;
        lg.childForceExpandWidth = force;
        var a = Item(g, 10, 20, 0);
        var b = Item(g, 10, 40, 1);
        var c = Item(g, 20, 20, 0);
        Layout.RebuildImmediate(g);
        Assert.Equal(w0, a.rect.width, 3);
        Assert.Equal(w1, b.rect.width, 3);
        Assert.Equal(w2, c.rect.width, 3);
        // Local positions are measured from the parent's centre, so the left edge is at minus half
        // the width. A child's position is its own centre: at width 60 the first is at −30 + 7.5
        // and the third at −30 + 15 + 25 + 10 = 20.
        var left = -width / 2f;
        Assert.Equal(left + w0 / 2f, a.localPosition.x, 3);
        Assert.Equal(left + w0 + w1 + w2 / 2f, c.localPosition.x, 3);
    }

    [Fact]
    public void Vertical_group_without_child_control_keeps_sizes_and_aligns()
    {
        var g = Group<VerticalLayoutGroup>(100, 200);
        var lg = g.sceneObject.GetComponent<VerticalLayoutGroup>()!;
        lg.childControlWidth = false;
        lg.childControlHeight = false;
        lg.childForceExpandHeight = false;
        lg.childForceExpandWidth = false;
        lg.spacing = 5;
        lg.padding = new RectOffset(0, 0, 10, 0);
        lg.childAlignment = TextAnchor.UpperCenter;
        var a = Child(g, "a", new Vector2(30, 20));
        var b = Child(g, "b", new Vector2(40, 30));
        Layout.RebuildImmediate(g);
        // With both control flags off the group only moves its children; the sizes they were
        // created with must survive.
        Assert.Equal(new Vector2(30, 20), a.rect.size);
        // The parent is 200 high, so its top edge is at 100. Going down by the top padding of 10
        // and half the child's height gives 80.
        Assert.Equal(100f - 10f - 10f, a.localPosition.y, 3);
        // Below the first child come the spacing of 5 and half of the second child's 30, which
        // gives 50.
        Assert.Equal(100f - 10f - 20f - 5f - 15f, b.localPosition.y, 3);
        Assert.Equal(0f, a.localPosition.x, 3);
        // Without child control the preferred height is built from the actual sizes: 10 padding +
        // 20 + 5 spacing + 30.
        Assert.Equal(65f, lg.preferredHeight, 3);
    }

    /// <summary>
    /// Reports zero for its sizes and writes the callbacks it receives to a shared list, so that
    /// the list shows the order across several objects.
    /// </summary>
    private sealed class Order : UIComponent, ILayoutElement, ILayoutController
    {
        public static readonly List<string> Log = new();
        public void CalculateLayoutInputHorizontal() => Log.Add("CH " + name);
        public void CalculateLayoutInputVertical() => Log.Add("CV " + name);
        public void SetLayoutHorizontal() => Log.Add("SH " + name);
        public void SetLayoutVertical() => Log.Add("SV " + name);
        public float minWidth => 0; public float preferredWidth => 0; public float flexibleWidth => 0;
        public float minHeight => 0; public float preferredHeight => 0; public float flexibleHeight => 0;
        public int layoutPriority => 0;
    }

    [Fact]
    public void Rebuild_immediate_runs_inputs_bottom_up_and_controllers_top_down_per_axis()
    {
        var canvas = OverlayCanvas();
        var root = Child(canvas.transform, "root", new Vector2(10, 10));
        var kid = Child(root, "kid", new Vector2(10, 10));
        Add<Order>(root);
        Add<Order>(kid);
        // The list is static, so entries made before this point would otherwise mix with those of
        // the rebuild under test.
        Order.Log.Clear();
        Layout.RebuildImmediate(root);
        // Sizes are collected from child to parent, because a parent's size depends on its
        // children, and applied from parent to child. The horizontal axis is finished before the
        // vertical one starts, so heights may depend on final widths.
        Assert.Equal(new[] { "CH kid", "CH root", "SH root", "SH kid", "CV kid", "CV root", "SV root", "SV kid" }, Order.Log);
    }

    [Fact]
    public void Size_fitter_takes_the_preferred_size_of_a_group_and_grid_places_cells()
    {
        var g = Group<VerticalLayoutGroup>(100, 10);
        // The fitter sits on the same object as the group and reads the group's preferred height,
        // 30 + 30 = 60, to replace the initial 10.
        Add<SizeFitter>(g).verticalFit = SizeFitter.FitMode.PreferredSize;
        Item(g, 5, 30, 0);
        Item(g, 5, 30, 0);
        engine.Step();
        Assert.Equal(60f, g.rect.height, 3);

        var canvas = OverlayCanvas("Grid");
        var grid = Child(canvas.transform, "grid", new Vector2(250, 300));
        var gl = Add<GridLayoutGroup>(grid);
        gl.cellSize = new Vector2(100, 50);
        gl.spacing = new Vector2(10, 10);
        // Select is lazy; ToList creates the three cells here, once, so they exist before the
        // rebuild.
        var cells = Enumerable.Range(0, 3).Select(i => Child(grid, "c" + i, new Vector2(1, 1))).ToList();
        Layout.RebuildImmediate(grid);
        Assert.Equal(new Vector2(100, 50), cells[0].rect.size);
        Assert.Equal(-125f + 50f, cells[0].localPosition.x, 3);
        // The second cell starts after one cell and one gap, at 110, and its centre is 50 further
        // on.
        Assert.Equal(-125f + 160f, cells[1].localPosition.x, 3);
        // Two columns need 210 of the 250 units and three would need 320, so the third cell wraps.
        // Its centre is one row step of 60 and half a cell below the top edge at 150, at 65.
        Assert.Equal(150f - 25f - 60f, cells[2].localPosition.y, 3);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount)]
    [InlineData(GridLayoutGroup.Constraint.Flexible)]
    public void An_emptied_grid_lays_out_without_failing(GridLayoutGroup.Constraint constraint)
    {
        var canvas = OverlayCanvas("Grid");
        var grid = Child(canvas.transform, "grid", new Vector2(250, 300));
        var gl = Add<GridLayoutGroup>(grid);
        gl.constraint = constraint;
        gl.constraintCount = 3;
        var cell = Child(grid, "c", new Vector2(1, 1));
        Layout.RebuildImmediate(grid);
        // Deactivating the only cell leaves the grid with no children to place, the case where a
        // row or column count can become zero. The first rebuild ran with one cell, so the grid
        // goes from filled to empty.
        cell.sceneObject.SetActive(false);
        Layout.RebuildImmediate(grid);
        // Reading the engine log also catches an exception that was caught and logged on the way
        // instead of reaching the test.
        Assert.DoesNotContain(engine.Log, e => e.Kind is LogKind.Exception or LogKind.Error);
    }

    [Fact]
    public void Text_preferred_size_feeds_a_fitter()
    {
        // The font must be registered under this name before the text component asks for it.
        FontFallbackLoader.Register("fixed", Font.CreateFixedMetric("fixed"));
        var canvas = OverlayCanvas();
        var rt = Child(canvas.transform, "T", new Vector2(10, 10));
        var t = Add<Text>(rt);
        t.fontName = "fixed";
        t.fontSize = 20;
        t.horizontalOverflow = HorizontalOverflow.Overflow;
        t.text = "abcd";
        var f = Add<SizeFitter>(rt);
        f.horizontalFit = SizeFitter.FitMode.PreferredSize;
        f.verticalFit = SizeFitter.FitMode.PreferredSize;
        engine.Step();
        // At size 20 the fixed font advances 10 per character and has a line height of 20, so four
        // characters measure 40 × 20.
        Assert.Equal(new Vector2(40, 20), rt.rect.size);
        Assert.Equal(16, t.canvasItem.mesh.vertexCount);
    }
}
