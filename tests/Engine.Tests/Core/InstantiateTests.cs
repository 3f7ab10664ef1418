/*
 * Checks how Instantiate copies hierarchies, single components and plain assets, and what pose,
 * name and lifecycle calls the copy gets. Copying itself is delegated to the static
 * EngineObject.copier, which most of the tests replace with a small copier that leaves fields out;
 * this separates the duties of Instantiate from those of the copier. The constructor swaps the
 * copier in and Dispose puts the previous one back. Template() builds the shared original, and
 * Trace shows when the copies awaken.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public sealed class InstantiateTests : EngineTestBase
{
    /// <summary>Copies names, active flags, local poses and component types (no fields), as the contract asks.</summary>
    private sealed class StructureCopier : IObjectCopier
    {
        public SceneObject CopyHierarchy(SceneObject original, IDictionary<EngineObject, EngineObject> map)
        {
            var copy = new SceneObject(original.name);
            // Made inactive before it gets components, so that adding them awakens nothing.
            // Instantiate receives the finished tree and activates it.
            copy.SetActive(false);
            Fill(original, copy, map);
            return copy;
        }

        /// <summary>
        /// Records each original with its counterpart in the map, then recurses into the children.
        /// Besides the returned root, the map is the only link from originals to copies that the
        /// caller gets.
        /// </summary>
        private static void Fill(SceneObject from, SceneObject to, IDictionary<EngineObject, EngineObject> map)
        {
            map[from] = to;
            map[from.transform] = to.transform;
            to.transform.localPosition = from.transform.localPosition;
            to.transform.localRotation = from.transform.localRotation;
            to.transform.localScale = from.transform.localScale;
            foreach (var c in from.GetComponents<Component>())
                if (c is not Transform) map[c] = to.AddComponent(c.GetType());
            foreach (var child in from.transform)
            {
                var childCopy = new SceneObject(child.sceneObject.name);
                childCopy.SetActive(child.sceneObject.activeSelf);
                // Attached before Fill adds components, so the child already sits under the
                // inactive root and its behaviours stay asleep.
                childCopy.transform.SetParent(to.transform, false);
                Fill(child.sceneObject, childCopy, map);
            }
        }

        public EngineObject CopyAsset(EngineObject original) => new Asset();
    }

    private sealed class Asset : EngineObject;

    /// <summary>
    /// The copier found at construction. It is static state shared with other tests, so it must be
    /// restored.
    /// </summary>
    private readonly IObjectCopier? _previous;

    public InstantiateTests()
    {
        _previous = EngineObject.copier;
        EngineObject.copier = new StructureCopier();
    }

    public override void Dispose()
    {
        EngineObject.copier = _previous;
        base.Dispose();
    }

    private static SceneObject Template()
    {
        var root = new SceneObject("T");
        // Stays inactive while the tree is built, so the template awakens in one go at the end.
        // The child named "off" keeps its own inactive flag and sleeps on.
        root.SetActive(false);
        root.AddComponent<Recorder>().label = "root";
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        child.AddComponent<Recorder>();
        var off = new SceneObject("off");
        off.SetActive(false);
        off.transform.SetParent(root.transform, false);
        off.AddComponent<Recorder>();
        root.transform.localPosition = new Vector3(5, 0, 0);
        root.SetActive(true);
        return root;
    }

    [Fact]
    public void A_copy_is_built_first_then_awakened_pre_order_and_named_as_a_clone()
    {
        var template = Template();
        // Drops the template's own Awake and OnEnable calls, leaving only those of the copy.
        Trace.Clear();
        var copy = EngineObject.Instantiate(template);
        Assert.Equal("T(Clone)", copy.name);
        Assert.True(copy.activeSelf);
        Assert.Null(copy.transform.parent);
        // Copies are awakened only after the whole tree exists: object by object, pre-order; inactive ones wait.
        Assert.Equal(["T(Clone).Awake", "T(Clone).OnEnable", "child.Awake", "child.OnEnable"], Trace);
        Assert.Equal(new Vector3(5, 0, 0), copy.transform.position);
        Assert.False(copy.transform.Find("off")!.sceneObject.activeSelf);
    }

    [Fact]
    public void Under_a_parent_the_copy_keeps_its_local_pose_or_its_world_pose_when_asked()
    {
        var template = Template();
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(0, 0, 10);

        var local = EngineObject.Instantiate(template, parent);
        Assert.Same(parent, local.transform.parent);
        // The local position (5, 0, 0) under a parent at (0, 0, 10) gives the world position (5,
        // 0, 10).
        Assert.Equal(new Vector3(5, 0, 10), local.transform.position);

        var world = EngineObject.Instantiate(template, parent, worldPositionStays: true);
        // Here the world position is kept, so the parent's offset of 10 has no effect on it.
        Assert.Equal(new Vector3(5, 0, 0), world.transform.position);

        var placed = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.identity, parent);
        // An explicit position is taken as a world position even when a parent is given.
        Assert.Equal(new Vector3(1, 2, 3), placed.transform.position);
        Assert.Same(parent, placed.transform.parent);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_s_component_and_destroyed_originals_throw()
    {
        var template = Template();
        var rec = template.GetComponent<Recorder>()!;
        // Given a component, Instantiate copies its whole object and returns the matching
        // component of the copy.
        var copied = EngineObject.Instantiate(rec);
        Assert.NotSame(rec, copied);
        Assert.Equal("T(Clone)", copied.sceneObject.name);

        EngineObject.DestroyNow(template);
        Assert.Throws<DestroyedObjectException>(() => EngineObject.Instantiate(template));
        // An object outside a hierarchy goes through CopyAsset, which returns a nameless Asset
        // here, so the name and its suffix must come from Instantiate.
        Assert.Equal("x(Clone)", EngineObject.Instantiate(new Asset { name = "x" }).name);
    }

    [Fact]
    public void The_default_copier_copies_serialised_fields_and_awakens_the_copy_after_they_are_set()
    {
        EngineObject.copier = _previous;
        var template = Template();
        Trace.Clear();
        var copy = EngineObject.Instantiate(template);
        Assert.Equal("root", copy.GetComponent<Recorder>()!.label);
        // The root's entries carry its label, not "T(Clone)" as with the field-less copier, which
        // proves the field was set before Awake.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Trace);
        Assert.Equal(new Vector3(0, 1, 0), copy.transform.Find("child")!.localPosition);
    }

    [Fact]
    public void Without_a_copier_instantiation_fails_clearly()
    {
        // Dispose restores the previous copier, so the null doesn't outlast this test.
        EngineObject.copier = null;
        var e = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(new SceneObject("x")));
        Assert.Contains("copier", e.Message);
    }
}
