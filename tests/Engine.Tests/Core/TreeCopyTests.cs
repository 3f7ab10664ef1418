/*
 * Compares two ways of copying an object tree: TreeCopier's direct copy and a capture and build
 * through TemplateSerializer, which serves as the reference. Build makes a sample tree by name,
 * both routes copy it, and Describe turns each result into JSON so that whole trees compare as
 * text. Further tests cover ownership of copied collections, a copy started while another is
 * running, and a tree that the direct route declines. The constructor registers the component
 * assemblies and a font before any tree is made.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Animation;
using Engine.Tests.Core.TemplateFixtures;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>A game component with collections of nested values, curves and references.</summary>
public sealed class Keeper : Behaviour
{
    public List<Pair> pairs = new();
    public Stats[] chain = [];
    public List<Transform?> anchors = new();
    public AnimCurve? curve;
    public Gradient? gradient;
    public Stats deep = new();
    /// <summary>
    /// A private list that the copy must carry over through its Serialized mark; notes hands out
    /// the same instance so that tests can fill and compare it.
    /// </summary>
    [Serialized] private List<string> _notes = new();

    public List<string> notes => _notes;
}

/// <summary>An engine-style component whose own read makes a copy of another tree while its tree is being copied.</summary>
public sealed class Spawner : Component, ISerializedComponent
{
    public SceneObject? prefab;
    /// <summary>
    /// Left out of Write, so a copy never receives the source's value; Read fills it with a tree
    /// made during that very read.
    /// </summary>
    public SceneObject? spawned;
    public Holder? holder;

    public void Write(FieldWriter w)
    {
        w.Write("prefab", prefab);
        w.Write("holder", holder);
    }

    public void Read(FieldReader r)
    {
        prefab = r.Read("prefab", prefab);
        holder = r.Read("holder", holder);
        // Runs a whole second copy before the outer one has finished, so any state the copier
        // keeps between steps must survive being entered again. With no prefab nothing is spawned.
        if (prefab != null) spawned = EngineObject.Instantiate(prefab);
    }
}

/// <summary>The direct copy against the serialiser's round trip it stands in for.</summary>
public sealed class TreeCopyTests : UITestBase
{
    private readonly TestAsset _asset = new() { name = "shared" };
    /// <summary>
    /// Stays outside the copied trees, so a reference to it must still point to this same object
    /// after a copy, not to a duplicate.
    /// </summary>
    private readonly SceneObject _outsider = new("outsider");

    public TreeCopyTests()
    {
        foreach (var t in new[] { typeof(TreeCopyTests), typeof(Image), typeof(SpriteRenderer), typeof(CurveValue) })
            TypeRegistry.RegisterAssembly(t.Assembly);
        FontFallbackLoader.Register("fixed", Font.CreateFixedMetric("fixed"));
    }

    /// <summary>Names every object outside a tree by its instance, so a description shows which object a reference keeps.</summary>
    private sealed class InstanceNamer : ITemplateAssetNamer
    {
        /// <summary>
        /// Accepts whatever object it is given. The instance id tells apart two objects of the same
        /// type and name, so a reference that was wrongly duplicated changes the description.
        /// </summary>
        public bool TryName(EngineObject asset, out string? bundle, out string name)
        {
            bundle = null;
            name = asset.GetType().Name + "#" + asset.InstanceId;
            return true;
        }
    }

    private static string Describe(SceneObject root) => TemplateData.FromHierarchy(root, new InstanceNamer()).ToJson(indented: true);

    /// <summary>
    /// Pairs each tree kind with both values of templateObjects, twelve cases in all. A name added
    /// here needs an arm in Build, which throws for unknown kinds.
    /// </summary>
    public static TheoryData<string, bool> Trees()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in new[] { "game", "derived", "ui", "rendering", "values", "deep" })
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    private SceneObject Build(string kind) => kind switch
    {
        "game" => GameTree(),
        "derived" => DerivedTree(),
        "ui" => UiTree(),
        "rendering" => RenderingTree(),
        "values" => ValuesTree(),
        "deep" => DeepTree(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Every field kind, private serialised fields, a derived transform, references in and out of the tree, a disabled behaviour.</summary>
    private SceneObject GameTree()
    {
        var root = LiveTree.Build(_asset, _outsider);
        var h = root.GetComponent<Holder>()!;
        // Edge values that a text format can easily lose: JSON has no literal for infinity, and a
        // null string must not come back as an empty one, either alone or inside a list.
        h.speed = float.NegativeInfinity;
        h.label = null;
        h.tips = ["a", null!, "b"];
        h.mixed.Add(_outsider.transform);
        return root;
    }

    private SceneObject DerivedTree()
    {
        var root = new SceneObject("derived");
        // The count is set through both static types, 5 as DerivedHolder and 6 as Holder, to cover
        // a derived field that hides a base field of the same name. The buddy references point to
        // the component itself and to a neighbour on the same object, so both must be redirected
        // into the copy.
        var d = root.AddComponent<DerivedHolder>();
        d.count = 5;
        ((Holder)d).count = 6;
        d.extra = 7;
        d.secret = 8;
        d.buddy = d;
        root.AddComponent<Holder>().buddy = d;
        return root;
    }

    private SceneObject UiTree()
    {
        var canvas = OverlayCanvas();
        var (item, label) = UICopyTests.BuildItem(canvas);
        label.enabled = false;
        var keeper = item.sceneObject.AddComponent<Keeper>();
        // One anchor is the label's and the other belongs to the canvas, which is not part of the
        // returned item, so the copy must keep pointing to the original canvas.
        keeper.anchors = [label.rectTransform, canvas.transform];
        return item.sceneObject;
    }

    private SceneObject RenderingTree()
    {
        var root = new SceneObject("effect");
        var sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var child = new SceneObject("quad");
        child.transform.SetParent(root.transform, false);
        var r = child.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = Color.blue;
        r.sortingOrder = 4;
        // Mixes a reference inside the tree with a null entry, which must keep its place in the
        // list.
        root.AddComponent<Keeper>().anchors = [child.transform, null];
        return root;
    }

    private SceneObject ValuesTree()
    {
        var root = new SceneObject("values");
        var v = root.AddComponent<AnimatedValues>();
        v.curve = AnimCurve.Linear(0, 0, 2, 8);
        v.gradient = new Gradient { mode = GradientMode.Fixed };
        v.size = new CurveValue(3f, AnimCurve.Linear(0, 1, 1, 2));
        var k = root.AddComponent<Keeper>();
        k.pairs = [new Pair { a = 1, b = Vector2.one }];
        // Covers a filled element, a null one between two others, and one that nests a further
        // Stats.
        k.chain = [new Stats { hp = 1, tags = ["t"] }, null!, new Stats { next = new Stats() }];
        k.curve = AnimCurve.Linear(0, 1, 1, 0);
        k.gradient = null;
        k.notes.Add("kept");
        return root;
    }

    /// <summary>A nested chain longer than the serialiser follows, which it cuts off.</summary>
    private SceneObject DeepTree()
    {
        var root = new SceneObject("deep");
        var k = root.AddComponent<Keeper>();
        var s = k.deep;
        // Builds four more links than ValueCodec.MaxDepth. Numbering hp from 0 makes each level
        // distinct, so a direct copy that stops at another depth than the serialiser gives a
        // different description.
        for (var i = 0; i < ValueCodec.MaxDepth + 4; i++)
        {
            s.hp = i;
            // The new object is first stored in the current link's next, and only then does s move
            // on to it.
            s = s.next = new Stats();
        }
        return root;
    }

    /// <summary>
    /// Makes the reference copy and its map from original to copy. Capture gives an id for each
    /// original and Build gives the copy for each id, so joining the two on the id yields the
    /// pairs; an original whose id was not built is left out. Keys compare by reference, so any
    /// equality defined on EngineObject plays no part.
    /// </summary>
    private static (SceneObject copy, Dictionary<EngineObject, EngineObject> map) ViaSerializer(SceneObject original, bool templateObjects)
    {
        var data = TemplateSerializer.Capture(original, live: true, assets: null, out var ids);
        var copy = TemplateSerializer.Build(data, templateObjects, assets: null, original.name, out var byId);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        foreach (var (o, id) in ids)
            if (byId.TryGetValue(id, out var c)) map[o] = c;
        return (copy, map);
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_direct_copy_equals_the_serialiser_round_trip(string kind, bool templateObjects)
    {
        var original = Build(kind);
        var (expected, expectedMap) = ViaSerializer(original, templateObjects);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = TreeCopier.TryCopy(original, templateObjects, original.name, map);

        // TryCopy answers null for a tree it will not handle, so this also proves that the direct
        // route took each sample.
        Assert.NotNull(copy);
        Assert.Equal(Describe(expected), Describe(copy));
        Assert.Equal(expected.activeSelf, copy.activeSelf);
        Assert.Equal(expected.activeInHierarchy, copy.activeInHierarchy);
        // The ids are sorted because the two routes may fill their maps in different orders; only
        // the set of mapped originals has to agree.
        Assert.Equal(expectedMap.Keys.Select(k => k.InstanceId).Order(), map.Keys.Select(k => k.InstanceId).Order());
        foreach (var (o, c) in map)
        {
            Assert.Equal(expectedMap[o].GetType(), c.GetType());
            Assert.Equal(expectedMap[o].name, c.name);
        }
        // Applies to both routes, so even the deep tree must be cut off without an error being
        // logged.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Copied_collections_nested_values_and_curves_are_the_copys_own()
    {
        var original = ValuesTree();
        var copy = EngineObject.Instantiate(original);
        var (k, kc) = (original.GetComponent<Keeper>()!, copy.GetComponent<Keeper>()!);
        Assert.NotSame(k.pairs, kc.pairs);
        Assert.NotSame(k.chain, kc.chain);
        Assert.NotSame(k.chain[0], kc.chain[0]);
        Assert.NotSame(k.chain[0].tags, kc.chain[0].tags);
        Assert.NotSame(k.notes, kc.notes);
        Assert.NotSame(k.curve, kc.curve);
        Assert.Null(kc.chain[1]);
        Assert.Equal(["kept"], kc.notes);
        // Changing the original after the copy exposes shared instances that a comparison of
        // values would miss.
        k.chain[0].tags.Add("later");
        k.curve!.AddKey(0.5f, 9f);
        Assert.Equal(["t"], kc.chain[0].tags);
        // The copied line from 1 down to 0 still gives 0.5 halfway, although the original now has
        // a key of value 9 there.
        Assert.Equal(0.5f, kc.curve!.Evaluate(0.5f), 4);
    }

    [Fact]
    public void A_copy_made_inside_a_copy_leaves_both_whole()
    {
        var prefab = LiveTree.Build(_asset, _outsider);
        var root = new SceneObject("outer");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform, false);
        var spawner = root.AddComponent<Spawner>();
        spawner.prefab = prefab;
        spawner.holder = child.AddComponent<Holder>();
        // The outer tree holds a reference across objects and one from a component to itself. Both
        // must resolve to the outer copy even though the inner copy runs in the middle of it.
        spawner.holder.buddy = spawner.holder;

        var copy = EngineObject.Instantiate(root);
        var s = copy.GetComponent<Spawner>()!;
        var h = copy.transform.Find("child")!.sceneObject.GetComponent<Holder>()!;
        Assert.Same(h, s.holder);
        Assert.Same(h, h.buddy);
        Assert.NotNull(s.spawned);
        // The nested result is measured against a copy of the same prefab made on its own, so
        // anything lost or mixed in from the outer copy shows up.
        Assert.Equal(Describe(EngineObject.Instantiate(prefab)), Describe(s.spawned));
    }

    [Fact]
    public void A_tree_with_a_placeholder_is_copied_by_the_serialiser_and_keeps_it()
    {
        // The type of component 3 matches no registered class, so loading puts a MissingComponent
        // in its place that remembers the type name. Both $local references name id 1, the root
        // object.
        const string json = """
            { "format": 1, "root": 1, "objects": [
              { "id": 1, "name": "T", "layer": 0, "active": true, "parent": 0, "components": [
                { "id": 2, "type": "Engine.Core.Transform", "fields": {} },
                { "id": 3, "type": "Game.CopiedPlaceholder", "enabled": false, "fields": { "speed": 3, "self": {"$local": 1} } },
                { "id": 4, "type": "Engine.Tests.Core.TemplateFixtures.Holder", "fields": { "count": 2, "target": {"$local": 1} } } ] } ] }
            """;
        var template = Template.Load("placeholder", System.Text.Encoding.UTF8.GetBytes(json), null)!;
        // Null here means that the direct route declines the tree, not that copying fails:
        // CopyHierarchy below still gives a result equal to the serialiser's.
        Assert.Null(TreeCopier.TryCopy(template.root, templateObjects: false, "placeholder", null));

        var (expected, _) = ViaSerializer(template.root, templateObjects: false);
        var viaCopier = new HierarchyCopier().CopyHierarchy(template.root, new Dictionary<EngineObject, EngineObject>());
        Assert.Equal(Describe(expected), Describe(viaCopier));
        var copy = template.Instantiate();
        var m = copy.GetComponent<MissingComponent>()!;
        Assert.Equal("Game.CopiedPlaceholder", m.typeName);
        // The reference to the root must follow the copy, not stay on the template's own root.
        Assert.Same(copy, copy.GetComponent<Holder>()!.target);
    }
}
