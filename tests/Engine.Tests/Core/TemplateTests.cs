/*
 * Verifies that trees of scene objects survive live copying and a round trip through template
 * JSON, and that odd or damaged input is handled predictably. The fixtures offer components whose
 * state is found by their fields, components that write and read themselves, and a value type that
 * needs a registered converter. LiveTree combines most of them in one tree, which the tests turn
 * into JSON with TemplateData.FromHierarchy and compare as text. Loading runs from JSON to a
 * dormant Template, whose Instantiate makes the live copies. Component types appear in the JSON by
 * full name, so the test constructor registers this assembly first.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Core.TemplateFixtures
{
    public enum Mood { Calm, Angry, Sleepy }

    [Flags]
    public enum Sides { None = 0, Left = 1, Right = 2 }

    /// <summary>
    /// A class nested inside a component's fields. Through next it can hold another of its own
    /// kind, so serialising has to recurse until it meets null.
    /// </summary>
    [SerializedType]
    public class Stats
    {
        public int hp = 10;
        public List<string> tags = new();
        public Stats? next;
    }

    [SerializedType]
    public struct Pair
    {
        public float a;
        public Vector2 b;
    }

    /// <summary>An asset type for reference tests.</summary>
    public sealed class TestAsset : EngineObject
    {
        public int value;
    }

    /// <summary>A game-style component: public fields, marked private fields, excluded and unsupported ones.</summary>
    public class Holder : Behaviour
    {
        /// <summary>
        /// Shared by all holders, derived ones included, and never reset by the engine; the test
        /// constructor and some tests set it back to zero before counting.
        /// </summary>
        public static int awakeCount;

        public int count;
        public long big;
        public float speed;
        public double precise;
        public bool flag;
        /// <summary>
        /// The default is not null, so a template that says null can be told from one that leaves
        /// the field out.
        /// </summary>
        public string? label = "default";
        public Mood mood;
        public Sides sides;
        public Vector3 offset;
        public Quaternion turn = Quaternion.identity;
        public Color tint;
        public Color32 tint32;
        public Rect area;
        public string[] tips = [];
        public List<int> ids = new();
        public Stats stats = new();
        public Pair pair;
        public Pair[] pairs = [];
        public SceneObject? target;
        public Transform? bar;
        public Holder? buddy;
        public TestAsset? asset;
        public List<Component?> mixed = new();
        /// <summary>
        /// A private field takes part only because of its attribute; the secret property lets tests
        /// reach it.
        /// </summary>
        [Serialized] private int _secret;
        /// <summary>
        /// Public, yet kept out by the attribute: the live tree sets 9 and a copy has 0.
        /// </summary>
        [NotSerialized] public int transient;
        public readonly int fixedValue;
        /// <summary>
        /// A dictionary is not carried over. The live tree adds one entry, and the copy's
        /// dictionary is empty.
        /// </summary>
        public Dictionary<string, int> unsupported = new();

        public int secret
        {
            get => _secret;
            set => _secret = value;
        }

        protected override void Awake() => awakeCount++;
    }

    public sealed class DerivedHolder : Holder
    {
        public new int count;   // hides the base field
        public int extra;
    }

    /// <summary>A value type with a node shape of its own, registered by a test.</summary>
    public struct Percent
    {
        public float value;
    }

    public sealed class PercentHolder : Component
    {
        /// <summary>
        /// Percent has no [SerializedType] mark, so this field stays at its default in copies until
        /// a converter for it is registered.
        /// </summary>
        public Percent share;
    }

    /// <summary>A derived transform with state of its own, as UI rectangles have.</summary>
    public sealed class SizedTransform : Transform
    {
        public Vector2 size { get; set; }

        public override void Write(FieldWriter w)
        {
            // The base call writes the ordinary transform state. Without it, position, rotation
            // and scale would be lost for this type, and Read has to mirror it in the same way.
            base.Write(w);
            w.Write("size", size);
        }

        public override void Read(FieldReader r)
        {
            base.Read(r);
            size = r.Read("size", size);
        }
    }

    /// <summary>An engine-style component that lists its own state.</summary>
    public sealed class Gauge : Component, ISerializedComponent
    {
        public float level { get; set; }
        public Gauge? linked { get; set; }
        /// <summary>
        /// Counts calls to Read, so that a test can prove that loading fills the component exactly
        /// once.
        /// </summary>
        public int readCalls;

        public void Write(FieldWriter w)
        {
            w.Write("level", level);
            w.Write("linked", linked);
        }

        public void Read(FieldReader r)
        {
            readCalls++;
            level = r.Read("level", level);
            linked = r.Read("linked", linked);
        }
    }
    /// <summary>A live tree holding every kind of serialised state, for copies and templates.</summary>
    public static class LiveTree
    {
    /// <summary>root "Panel" (Holder) with children "bar" (Gauge) → "fill", and an inactive "hidden" with a disabled Holder.</summary>
    public static SceneObject Build(TestAsset asset, SceneObject? outsider = null)
    {
        var root = new SceneObject("Panel") { layer = 5, tag = "Main" };
        root.transform.localPosition = new Vector3(10, 20, 30);
        // Naming a transform type here gives the object that transform in place of the plain one,
        // which the cast further down relies on.
        var bar = new SceneObject("bar", typeof(SizedTransform));
        bar.transform.SetParent(root.transform, false);
        bar.transform.localPosition = new Vector3(1, 2, 3);
        bar.transform.localRotation = Quaternion.Euler(0, 90, 0);
        bar.transform.localScale = new Vector3(2, 2, 2);
        ((SizedTransform)bar.transform).size = new Vector2(300, 40);
        var fill = new SceneObject("fill");
        fill.transform.SetParent(bar.transform, false);
        var hidden = new SceneObject("hidden");
        hidden.transform.SetParent(root.transform, false);

        var h = root.AddComponent<Holder>();
        h.count = 3;
        // A double cannot hold this value exactly, so any detour through floating point would show
        // up as a changed number.
        h.big = long.MaxValue;
        h.speed = 0.1f;
        h.precise = Math.PI;
        h.flag = true;
        h.label = "中文 \"quoted\"";
        h.mood = Mood.Angry;
        h.sides = Sides.Left | Sides.Right;
        h.offset = new Vector3(1, -2, 3.5f);
        h.turn = new Quaternion(0, 0.7071068f, 0, 0.7071068f);
        // The NaN alpha has no JSON number form, so it checks that non-finite parts of a compound
        // value survive too.
        h.tint = new Color(0.25f, 0.5f, 1, float.NaN);
        h.tint32 = new Color32(1, 2, 3, 255);
        h.area = new Rect(1, 2, 30, 40);
        h.tips = ["a", "b"];
        h.ids = [4, 5, 6];
        // The inner Stats sets only hp, so its tags and next have to come back as their defaults.
        h.stats = new Stats { hp = 99, tags = ["x"], next = new Stats { hp = 1 } };
        h.pair = new Pair { a = 2, b = new Vector2(3, 4) };
        h.pairs = [new Pair { a = 1 }, new Pair { a = 2 }];
        // These references point down the tree to an object and to a transform, and copies have to
        // redirect both to their own parts. The asset lies outside the tree and stays shared.
        h.target = fill;
        h.bar = bar.transform;
        h.asset = asset;
        h.secret = 42;
        h.transient = 9;
        h.unsupported["k"] = 1;

        var g = bar.AddComponent<Gauge>();
        g.level = 0.75f;
        var g2 = fill.AddComponent<Gauge>();
        g2.linked = g;
        // The two gauges refer to each other, so neither can be completed before the other exists:
        // links can only be filled in once all components have been created.
        g.linked = g2;
        // The null in the middle has to keep its place, and the element types differ from the
        // list's declared type.
        h.mixed = [g, null, root.transform];

        var hh = hidden.AddComponent<Holder>();
        hh.buddy = h;
        // May be null. When given, it lies outside the tree: live copies keep the reference, while
        // a template cannot express it.
        hh.target = outsider;
        // The component's flag and the object's flag are set separately, so that a mix-up between
        // the two would be noticed.
        hh.enabled = false;
        hidden.SetActive(false);
        return root;
    }
    }
}

namespace Engine.Tests.Core
{
    using Engine.Tests.Core.TemplateFixtures;

    public sealed class TemplateTests : EngineTestBase
    {
        /// <summary>
        /// The full type name as it stands in the JSON; it has to follow any change to the
        /// namespace or the class name.
        /// </summary>
        private const string HolderType = "Engine.Tests.Core.TemplateFixtures.Holder";

        private readonly TestAsset _asset = new() { name = "shared", value = 7 };
        private readonly Namer _namer;

        public TemplateTests()
        {
            // Makes the fixture types findable by name. Otherwise they would be loaded as
            // placeholders, like any unknown type.
            TypeRegistry.RegisterAssembly(typeof(TemplateTests).Assembly);
            Holder.awakeCount = 0;
            _namer = new Namer(_asset, "common/shared.assetbundle", "shared");
        }

        /// <summary>Names one asset; resolves it back by bundle and name.</summary>
        private sealed class Namer(TestAsset asset, string bundle, string name) : ITemplateAssetNamer, ITemplateAssetResolver
        {
            /// <summary>
            /// Keeps every lookup, so that tests can check which type was asked for as well as the
            /// names.
            /// </summary>
            public readonly List<(string? bundle, string name, Type expected)> asked = new();

            public bool TryName(EngineObject a, out string? b, out string n)
            {
                b = bundle;
                n = name;
                // Matches by identity. The out values are filled in either way, so they mean
                // something only when the result is true.
                return ReferenceEquals(a, asset);
            }

            public EngineObject? Resolve(string? b, string n, Type expected)
            {
                asked.Add((b, n, expected));
                // The type counts as well as the names: asking for this asset as a SceneObject
                // gives null.
                return b == bundle && n == name && expected.IsInstanceOfType(asset) ? asset : null;
            }
        }

        private SceneObject BuildLiveTree(SceneObject? outsider = null) => LiveTree.Build(_asset, outsider);

        /// <summary>
        /// Turns a whole tree into one text, so two trees are equal when their texts are equal.
        /// State that templates leave out does not take part.
        /// </summary>
        private string Describe(SceneObject root) => TemplateData.FromHierarchy(root, _namer).ToJson();

        /// <summary>
        /// Instantiate adds "(Clone)" to the root's name, the one expected difference between a
        /// copy and its source.
        /// </summary>
        private static string WithoutClone(string json) => json.Replace("(Clone)", "");

        [Fact]
        public void A_live_copy_and_a_template_round_trip_give_the_same_tree()
        {
            var original = BuildLiveTree();
            var expected = Describe(original);

            var copy = EngineObject.Instantiate(original);
            var json = TemplateData.FromHierarchy(original, _namer).ToUtf8();
            var template = Template.Load("panel", json, _namer)!;
            var fromTemplate = template.Instantiate();

            Assert.Equal(expected, WithoutClone(Describe(copy)));
            Assert.Equal(expected, WithoutClone(Describe(fromTemplate)));
            // Compared without stripping the name, because loading a template does not rename its
            // root; only copying does.
            Assert.Equal(expected, Describe(template.root));

            // spot checks of what the description covers
            var h = fromTemplate.GetComponent<Holder>()!;
            Assert.Equal((3, long.MaxValue, 0.1f, Math.PI, "中文 \"quoted\""), (h.count, h.big, h.speed, h.precise, h.label));
            Assert.Equal((Mood.Angry, Sides.Left | Sides.Right), (h.mood, h.sides));
            Assert.Equal(new Vector3(1, -2, 3.5f), h.offset);
            Assert.True(float.IsNaN(h.tint.a));
            Assert.Equal(new Color32(1, 2, 3, 255), h.tint32);
            Assert.Equal(["a", "b"], h.tips);
            Assert.Equal([4, 5, 6], h.ids);
            Assert.Equal((99, "x", 1), (h.stats.hp, h.stats.tags[0], h.stats.next!.hp));
            Assert.Equal(new Vector2(3, 4), h.pair.b);
            Assert.Equal([1f, 2f], h.pairs.Select(p => p.a));
            Assert.Equal(42, h.secret);
            // Zero is the field's default; the 9 set on the original must not arrive.
            Assert.Equal(0, h.transient);
            Assert.Empty(h.unsupported);
            var bar = Assert.IsType<SizedTransform>(fromTemplate.transform.Find("bar"));
            Assert.Equal(new Vector2(300, 40), bar.size);
            Assert.Equal(new Vector3(1, 2, 3), bar.localPosition);
            Assert.Equal(new Vector3(2, 2, 2), bar.localScale);
            // Compared by angle with a small tolerance, since rotations are floats and two
            // quaternions of opposite sign describe the same one.
            Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), bar.localRotation) < 0.01f);
        }

        [Fact]
        public void References_inside_the_tree_point_at_the_copies_and_outside_ones_are_kept()
        {
            var outsider = new SceneObject("outsider");
            var original = BuildLiveTree(outsider);
            var copy = EngineObject.Instantiate(original);

            var h = copy.GetComponent<Holder>()!;
            var bar = copy.transform.Find("bar")!;
            var fill = copy.transform.Find("bar/fill")!;
            // In the original this pointed at the original's "fill". A plain copy of the reference
            // would still do so, and changes to the copy would then reach back into the source.
            Assert.Same(fill.sceneObject, h.target);
            Assert.Same(bar, h.bar);
            Assert.Same(_asset, h.asset);
            Assert.Same(bar.GetComponent<Gauge>(), fill.GetComponent<Gauge>()!.linked);
            Assert.Same(fill.GetComponent<Gauge>(), bar.GetComponent<Gauge>()!.linked);
            // Checks order, the kept null and the redirection together: the last element is the
            // copy's own root transform.
            Assert.Equal([bar.GetComponent<Gauge>(), null, copy.transform], h.mixed);

            var hidden = copy.transform.Find("hidden")!.GetComponent<Holder>()!;
            Assert.Same(h, hidden.buddy);
            Assert.Same(outsider, hidden.target);

            // the original is untouched
            Assert.Same(original.transform.Find("bar/fill")!.sceneObject, original.GetComponent<Holder>()!.target);
        }

        [Fact]
        public void A_template_writes_outside_scene_objects_as_null_with_a_warning()
        {
            var outsider = new SceneObject("outsider");
            var original = BuildLiveTree(outsider);
            var data = TemplateData.FromHierarchy(original, _namer);
            // FromHierarchy lists the transform as component 0, so the first added component is at
            // index 1.
            var hiddenHolder = data.objects.Single(o => o.name == "hidden").components[1];
            Assert.Null(hiddenHolder.fields["target"]);
            Assert.Contains(Logged(LogKind.Warning), e => e.Condition.Contains("'outsider'") && e.Condition.Contains("written as null"));
            // assets are written by bundle and name
            var rootHolder = data.root!.components[1];
            Assert.Equal("""{"$asset":{"bundle":"common/shared.assetbundle","name":"shared"}}""", rootHolder.fields["asset"]!.ToJsonString());
        }

        [Fact]
        public void Active_flags_enabled_flags_layer_and_tag_are_kept()
        {
            var copy = EngineObject.Instantiate(BuildLiveTree());
            var hidden = copy.transform.Find("hidden")!.sceneObject;
            Assert.False(hidden.activeSelf);
            Assert.False(hidden.GetComponent<Holder>()!.enabled);
            Assert.True(copy.activeInHierarchy);
            Assert.Equal((5, "Main"), (copy.layer, copy.tag));
            // Sibling order is part of the state, so the names are compared in sequence.
            Assert.Equal(["bar", "hidden"], Enumerable.Range(0, copy.transform.childCount).Select(i => copy.transform.GetChild(i).name));
        }

        [Fact]
        public void Instantiate_names_the_copy_and_places_it_under_the_given_parent()
        {
            var original = BuildLiveTree();
            var parent = new SceneObject("parent");

            var loose = EngineObject.Instantiate(original);
            var placed = EngineObject.Instantiate(original, parent.transform);
            // Passing a component copies its whole object and returns the matching component of
            // the copy, not a detached one.
            var viaComponent = EngineObject.Instantiate(original.GetComponent<Holder>()!, parent.transform);

            Assert.Equal("Panel(Clone)", loose.name);
            Assert.Null(loose.transform.parent);
            Assert.Contains(loose, loose.scene.GetRootObjects());
            // Only the root is renamed; children keep their names, so paths below the root still
            // work in copies.
            Assert.Equal("bar", loose.transform.GetChild(0).name);
            Assert.Same(parent.transform, placed.transform.parent);
            Assert.Equal("Panel(Clone)", viaComponent.sceneObject.name);
            Assert.Same(parent.transform, viaComponent.transform.parent);
            Assert.NotSame(original.GetComponent<Holder>(), viaComponent);
            Assert.Equal(3, viaComponent.count);
        }

        [Fact]
        public void Template_objects_stay_dormant_and_out_of_searches_until_copied()
        {
            var json = TemplateData.FromHierarchy(BuildLiveTree(), _namer).ToUtf8();
            // The live holders are removed once the JSON has been taken, or the later searches
            // would find them and say nothing about the template.
            foreach (var o in SceneObject.FindAll<Holder>(true)) EngineObject.DestroyNow(o.sceneObject);
            // Building the live tree awakened its holders, so counting has to start again here.
            Holder.awakeCount = 0;

            var template = Template.Load("panel", json, _namer)!;

            Assert.Equal(0, Holder.awakeCount);
            Assert.True(template.root.activeSelf);
            // The root keeps its own flag as true while counting as inactive, so it stays asleep
            // and its copies still come out active.
            Assert.False(template.root.activeInHierarchy);
            Assert.True(template.root.isTemplateObject);
            Assert.Null(SceneObject.Find("Panel"));
            Assert.Empty(SceneObject.FindAll<Holder>(true));
            Assert.DoesNotContain(template.root, Scenes.active.GetRootObjects());
            engine.StepFrames(2);
            Assert.Equal(0, Holder.awakeCount);

            var copy = template.Instantiate();
            Assert.Equal(1, Holder.awakeCount);   // the hidden holder's object is inactive
            Assert.False(copy.isTemplateObject);
            Assert.Same(copy, SceneObject.Find("Panel(Clone)"));
            Assert.Equal(2, SceneObject.FindAll<Holder>(true).Length);

            // a scene switch leaves the template alone
            Scenes.Register("next", _ => { });
            Scenes.Load("next");
            engine.Step();
            Assert.True(copy.IsDestroyed);
            // The switch destroys the copy but not the template, which does not belong to the
            // scene and can still produce new copies.
            Assert.True(EngineObject.IsAlive(template.root));
            Assert.Equal(3, template.Instantiate().GetComponent<Holder>()!.count);

            EngineObject.DestroyNow(template);
            // The template owns its root, so destroying the one destroys the other.
            Assert.True(template.root.IsDestroyed);
        }

        [Fact]
        public void Asset_references_resolve_at_load_and_missing_ones_warn_naming_bundle_and_asset()
        {
            var data = new TemplateData();
            var root = data.AddObject("root");
            root.AddComponent(HolderType)
                .SetNode("asset", TemplateData.Asset("common/shared.assetbundle", "shared"))
                .SetNode("target", TemplateData.Asset("other/bundle.assetbundle", "gone"));

            var template = Template.FromData("t", data, _namer);

            var h = template.root.GetComponent<Holder>()!;
            Assert.Same(_asset, h.asset);
            Assert.Null(h.target);
            Assert.Contains(_namer.asked, a => a == ("common/shared.assetbundle", "shared", typeof(TestAsset)));
            // The expected type comes from the declared type of the field being filled, here
            // SceneObject for target.
            Assert.Contains(_namer.asked, a => a == ("other/bundle.assetbundle", "gone", typeof(SceneObject)));
            Assert.Contains(Logged(LogKind.Warning), e => e.Condition.Contains("'gone'") && e.Condition.Contains("other/bundle.assetbundle"));
            // Besides the warning, the failure is listed as component type, field and the missing
            // asset, so a caller can inspect it without reading the log.
            Assert.Equal(["Holder.target: asset 'gone' of bundle other/bundle.assetbundle"], template.unresolvedReferences);
        }

        [Fact]
        public void An_unknown_component_type_is_kept_as_a_placeholder_with_one_warning_per_type()
        {
            const string json = """
                { "format": 1, "root": 1, "objects": [
                  { "id": 1, "name": "View", "layer": 5, "active": true, "parent": 0, "components": [
                    { "id": 2, "type": "Game.NotBuiltYet", "fields": { "tips": ["a", "b"], "bar": {"$local": 4} } },
                    { "id": 3, "type": "Engine.Tests.Core.TemplateFixtures.Holder", "fields": { "count": 5 } } ] },
                  { "id": 4, "name": "child", "layer": 5, "active": true, "parent": 1, "components": [
                    { "id": 5, "type": "Game.NotBuiltYet", "enabled": false, "fields": {} } ] } ] }
                """;
            // The unknown type appears twice in the JSON, which is loaded twice, yet the four
            // occurrences give a single warning.
            var first = Template.Load("view", Encoding.UTF8.GetBytes(json), null)!;
            var second = Template.Load("view2", Encoding.UTF8.GetBytes(json), null)!;

            var placeholder = first.root.GetComponent<MissingComponent>()!;
            Assert.Equal("Game.NotBuiltYet", placeholder.typeName);
            Assert.Equal(5, second.root.GetComponent<Holder>()!.count);
            Assert.Single(Logged(LogKind.Warning), e => e.Condition.Contains("Game.NotBuiltYet"));

            // a copy and a re-written template keep the placeholder's type, fields and flag
            var copy = first.Instantiate();
            var rewritten = TemplateData.FromHierarchy(copy, null);
            var kept = rewritten.root!.components[1];
            Assert.Equal("Game.NotBuiltYet", kept.type);
            Assert.Equal("""{"tips":["a","b"],"bar":{"$local":4}}""", kept.fields.ToJsonString());
            // The flag was false on the child's placeholder only; it has to pass through loading,
            // copying and writing.
            Assert.False(rewritten.objects[1].components[1].enabled);
        }

        /// <summary>
        /// The first value of each row also serves as the template's name, which the test expects
        /// at the start of the error.
        /// </summary>
        public static TheoryData<string, string> BrokenTemplates() => new()
        {
            { "not json", "{ nope" },
            { "array", "[1]" },
            { "wrong format", """{"format": 2, "root": 1, "objects": [{"id": 1, "name": "a"}]}""" },
            { "no objects", """{"format": 1, "root": 1}""" },
            { "root missing", """{"format": 1, "root": 9, "objects": [{"id": 1, "name": "a"}]}""" },
        };

        [Theory]
        [MemberData(nameof(BrokenTemplates))]
        public void Unusable_template_json_gives_null_and_an_error(string what, string json)
        {
            Assert.Null(Template.Load(what, Encoding.UTF8.GetBytes(json), null));
            // Exactly one error per broken input, so one fault does not set off a chain of
            // messages.
            Assert.Single(Errors, e => e.StartsWith($"template {what}:"));
        }

        [Fact]
        public void Damaged_structure_is_repaired_with_warnings()
        {
            // child 3 names a parent that does not exist; 4 and 5 are each other's parent
            const string json = """
                { "format": 1, "root": 1, "objects": [
                  { "id": 1, "name": "root", "parent": 0 },
                  { "id": 3, "name": "orphan", "parent": 77 },
                  { "id": 4, "name": "loopA", "parent": 5 },
                  { "id": 5, "name": "loopB", "parent": 4 },
                  "garbage" ] }
                """;
            var t = Template.Load("damaged", Encoding.UTF8.GetBytes(json), null)!;
            // An object whose parent is unknown is attached to the root instead of being dropped.
            Assert.NotNull(t.root.transform.Find("orphan"));
            // The cycle may be cut at either link, so both resulting orders are accepted.
            Assert.NotNull(t.root.transform.Find("loopA/loopB") ?? t.root.transform.Find("loopB/loopA"));
            Assert.Contains(Logged(LogKind.Warning), e => e.Condition.Contains("parent cycle"));
            Assert.Contains(Logged(LogKind.Warning), e => e.Condition.Contains("'orphan' has no parent 77"));
        }

        /// <summary>
        /// Each row gives a label, one JSON field, a getter and the expected value. Where reading
        /// fails, the expected value is the holder's own default: 99999999999 does not fit an int,
        /// so count stays 0, and [1, "x"] leaves the list empty instead of keeping the 1. Id 1 is
        /// the scene object, which does not fit a Transform field.
        /// </summary>
        public static TheoryData<string, string, Func<Holder, object?>, object?> FieldValues() => new()
        {
            { "enum by number", "\"mood\": 2", h => h.mood, Mood.Sleepy },
            { "enum by name", "\"mood\": \"Calm\"", h => h.mood, Mood.Calm },
            { "flags by names", "\"sides\": \"Left, Right\"", h => h.sides, Sides.Left | Sides.Right },
            { "whole float as int field", "\"count\": 7.0", h => h.count, 7 },
            { "int as float field", "\"speed\": 2", h => h.speed, 2f },
            { "non-finite float", "\"speed\": \"-Infinity\"", h => h.speed, float.NegativeInfinity },
            { "null string", "\"label\": null", h => h.label, null },
            { "wrong kind keeps the default", "\"count\": \"three\"", h => h.count, 0 },
            { "out of range keeps the default", "\"count\": 99999999999", h => h.count, 0 },
            { "short vector keeps the default", "\"offset\": [1, 2]", h => h.offset, Vector3.zero },
            { "bad element keeps the whole default", "\"ids\": [1, \"x\"]", h => h.ids.Count, 0 },
            { "reference of the wrong type is left empty", "\"bar\": {\"$local\": 1}", h => h.bar, null },
            { "unknown local id is left empty", "\"buddy\": {\"$local\": 99}", h => h.buddy, null },
        };

        [Theory]
        [MemberData(nameof(FieldValues))]
        public void Field_values_are_read_leniently(string what, string field, Func<Holder, object?> get, object? expected)
        {
            // With two dollar signs, single braces are plain JSON and only doubled ones insert a
            // value.
            var json = $$"""
                { "format": 1, "root": 1, "objects": [ { "id": 1, "name": "r", "parent": 0, "components": [
                  { "id": 2, "type": "{{HolderType}}", "fields": { {{field}} } } ] } ] }
                """;
            var t = Template.Load(what, Encoding.UTF8.GetBytes(json), null)!;
            Assert.Equal(expected, get(t.root.GetComponent<Holder>()!));
            // Only an unknown id is reported as unresolved; a reference of the wrong type is
            // emptied without being listed. The comparison uses the row's label, so the two texts
            // have to stay equal.
            Assert.Equal(what == "unknown local id is left empty" ? ["Holder.buddy: $local 99"] : [], t.unresolvedReferences);
        }

        [Fact]
        public void A_hidden_base_field_and_the_derived_one_are_both_kept()
        {
            var o = new SceneObject("d");
            var d = o.AddComponent<DerivedHolder>();
            d.count = 1;
            ((Holder)d).count = 2;
            d.extra = 3;
            // Fields are stored by name, and the derived count takes the name. The copy gets its
            // 1, while the base field's 2 is not carried over and reads as 0.
            var copy = EngineObject.Instantiate(o).GetComponent<DerivedHolder>()!;
            Assert.Equal(1, copy.count);
            Assert.Equal(3, copy.extra);
            // the base field shares the name and is not written twice
            Assert.Equal(0, ((Holder)copy).count);
        }

        [Fact]
        public void Template_data_built_by_hand_gives_the_documented_json_shape()
        {
            var data = new TemplateData();
            var root = data.AddObject("LoadingView");
            root.layer = 5;
            var holder = root.AddComponent(HolderType).Set("tips", new[] { "a", "b" }).Set("offset", new Vector3(1, 2, 3));
            var bottom = root.AddChild("bottom");
            bottom.active = false;
            var g = bottom.AddComponent("Engine.Tests.Core.TemplateFixtures.Gauge").Set("level", 0.5f);
            // Objects and components draw ids from one counter in order of creation: root 1,
            // holder 2, bottom 3, gauge 4. This link therefore reads {"$local":3}.
            holder.SetNode("bar", TemplateData.Local(bottom.id));
            // Fields are written in the order they were set, so mood comes last in the expected
            // text. Moving this line would change the JSON.
            holder.Set("mood", Mood.Angry);

            Assert.Equal(
                """{"format":1,"root":1,"objects":[{"id":1,"name":"LoadingView","layer":5,"active":true,"parent":0,"components":[{"id":2,"type":"Engine.Tests.Core.TemplateFixtures.Holder","fields":{"tips":["a","b"],"offset":[1,2,3],"bar":{"$local":3},"mood":"Angry"}}]},{"id":3,"name":"bottom","layer":0,"active":false,"parent":1,"components":[{"id":4,"type":"Engine.Tests.Core.TemplateFixtures.Gauge","fields":{"level":0.5}}]}]}""",
                data.ToJson());
            // Set takes plain values only. References go through SetNode, with a node from
            // TemplateData.Local or TemplateData.Asset.
            Assert.Throws<ArgumentException>(() => g.Set("linked", (EngineObject)_asset));

            var t = Template.FromData("built", data, null);
            Assert.Equal(0.5f, t.root.transform.Find("bottom")!.GetComponent<Gauge>()!.level);
            Assert.Equal(1, t.root.transform.Find("bottom")!.GetComponent<Gauge>()!.readCalls);
        }

        [Fact]
        public void A_value_type_registered_after_first_use_is_serialised_from_then_on()
        {
            var o = new SceneObject("p");
            o.AddComponent<PercentHolder>().share = new Percent { value = 0.5f };
            // Copying once before registering makes the serialiser meet the type without a
            // converter, so the test also fails if that first answer were remembered.
            Assert.Equal(0f, EngineObject.Instantiate(o).GetComponent<PercentHolder>()!.share.value);

            // The converter stores a hundredfold value: 0.5 is written as 50 and read back as 50 /
            // 100 = 0.5. The odd shape proves that the converter was used and not some general
            // field copy.
            SerializedValues.Register<Percent>(
                v => SerializedValues.Float(v.value * 100),
                (JsonNode n, out Percent v) =>
                {
                    // The result reports whether the node held a number; v has to be assigned
                    // either way, because it is an out parameter.
                    var ok = SerializedValues.TryReadFloat(n, out var f);
                    v = new Percent { value = f / 100 };
                    return ok;
                });

            Assert.Equal("50", TemplateData.FromHierarchy(o, null).root!.components[1].fields["share"]!.ToJsonString());
            Assert.Equal(0.5f, EngineObject.Instantiate(o).GetComponent<PercentHolder>()!.share.value);
        }

        [Fact]
        public void Instantiating_an_asset_copies_its_fields_into_a_new_object()
        {
            // An asset has no tree, so the object itself is duplicated with its fields, gets the
            // name suffix and receives an InstanceId of its own.
            var copy = EngineObject.Instantiate(_asset);
            Assert.NotSame(_asset, copy);
            Assert.Equal(7, copy.value);
            Assert.Equal("shared(Clone)", copy.name);
            Assert.NotEqual(_asset.InstanceId, copy.InstanceId);
        }
    }
}
