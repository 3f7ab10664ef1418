/*
 * Exercises component lookup on scene objects, the rules for adding components, layer names and
 * masks, and instance ids. The hierarchy searches share one small tree from Tree(), whose shape
 * decides the expected results: a recorder at the root, a marker without a recorder below it, and
 * an inactive recorder below that. Because a search can match a base type or an interface, an
 * OtherRecorder also answers to Recorder. The engine made by the base class must exist while these
 * tests run, and its log is where refused values show up.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class ComponentQueryTests : EngineTestBase
{
    private interface IMarker;

    private sealed class Marked : Behaviour, IMarker;

    /// <summary>root(Recorder) → [a(Marked) → [a1(Recorder, inactive)], b(OtherRecorder)]</summary>
    private (SceneObject root, SceneObject a, SceneObject a1, SceneObject b) Tree()
    {
        var root = new SceneObject("root");
        root.AddComponent<Recorder>().label = "r";
        var a = new SceneObject("a");
        a.transform.SetParent(root.transform);
        a.AddComponent<Marked>();
        var a1 = new SceneObject("a1");
        a1.transform.SetParent(a.transform);
        a1.AddComponent<Recorder>().label = "a1";
        // The object is deactivated last and on its own, so only this leaf is hidden while its
        // parent stays searchable.
        a1.SetActive(false);
        var b = new SceneObject("b");
        b.transform.SetParent(root.transform);
        b.AddComponent<OtherRecorder>().label = "b";
        return (root, a, a1, b);
    }

    [Fact]
    public void Children_searches_are_pre_order_and_skip_inactive_subtrees_unless_asked()
    {
        var (root, a, a1, _) = Tree();
        Assert.Equal(["r", "b"], root.GetComponentsInChildren<Recorder>().Select(r => r.label));
        Assert.Equal(["r", "a1", "b"], root.GetComponentsInChildren<Recorder>(true).Select(r => r.label));
        // The lookup goes by interface, and root has no match itself, so the answer comes from the
        // child.
        Assert.Same(a.GetComponent<Marked>(), root.GetComponentInChildren<IMarker>());
        // The starting object obeys the activity filter too: a1 holds a Recorder, yet its own
        // inactivity hides it.
        Assert.Null(a1.GetComponentInChildren<Recorder>());
        Assert.NotNull(a1.GetComponentInChildren<Recorder>(includeInactive: true));
        // The list starts with one null entry. A count of 2 afterwards means the search replaced
        // the content, since appending would have given 3.
        var into = new List<Recorder> { null! };
        root.GetComponentsInChildren(false, into);
        Assert.Equal(2, into.Count);
    }

    [Fact]
    public void Parent_searches_walk_up_from_the_object_itself()
    {
        var (root, a, a1, _) = Tree();
        Assert.Same(root.GetComponent<Recorder>(), a.GetComponentInParent<Recorder>());
        Assert.Same(a.GetComponent<Marked>(), a.GetComponentInParent<Marked>());
        Assert.Same(a1.GetComponent<Recorder>(), a1.GetComponentInParent<Recorder>(includeInactive: true));
        // Without the flag the search passes over a1's own inactive Recorder, finds none on a, and
        // ends at root.
        Assert.Same(root.GetComponent<Recorder>(), a1.GetComponentInParent<Recorder>());
    }

    [Theory]
    [InlineData("Recorder", "r")]
    [InlineData("Engine.Tests.Core.Recorder", "r")]
    [InlineData("Behaviour", "r")]
    [InlineData("Marked", null)]
    public void GetComponent_by_name_matches_the_type_or_a_base_type_by_short_or_full_name(string typeName, string? label)
    {
        var (root, _, _, _) = Tree();
        var found = root.GetComponent(typeName);
        Assert.Equal(label, (found as Recorder)?.label);
        // The cast above also yields null for a found component that is not a Recorder, so the
        // miss is checked directly.
        if (label == null) Assert.Null(found);
    }

    [Fact]
    public void The_first_component_of_a_type_wins_and_GetComponents_keeps_order_of_addition()
    {
        var o = new SceneObject("o");
        var first = o.AddComponent<OtherRecorder>();
        var second = o.AddComponent<Recorder>();
        Assert.Same(first, o.GetComponent<Recorder>());
        Assert.Equal([first, second], o.GetComponents<Recorder>());
        Assert.True(o.TryGetComponent<OtherRecorder>(out var other) && other == first);
        Assert.False(o.TryGetComponent<Marked>(out _));
        // The transform comes first among an object's components, so asking for the common base
        // type returns it ahead of the two recorders.
        Assert.IsType<Transform>(o.GetComponent(typeof(Component)));
    }

    private abstract class AbstractPart : Component;

    private sealed class Free : Behaviour;

    [Fact]
    public void AddComponent_refuses_types_that_are_not_concrete_components()
    {
        var o = new SceneObject("o");
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(AbstractPart)));
        // A concrete behaviour still can't be built with new; it has to come from AddComponent.
        Assert.Throws<InvalidOperationException>(() => new Free());
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("UICache", 21)]
    [InlineData("Nope", -1)]
    [InlineData("", -1)]
    public void Layer_names_map_to_indices(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void Layer_masks_skip_unknown_names_and_layers_stay_in_range()
    {
        // The unknown name adds no bit, so the mask is 32 + 256 = 288.
        Assert.Equal((1 << 5) | (1 << 8), Layers.GetMask("UI", "missing", "Ground"));
        var o = new SceneObject("o") { layer = 5 };
        // Valid layers are bit positions in a 32-bit mask, so 32 is one too many: the setter logs
        // an error and keeps 5.
        o.layer = 32;
        Assert.Equal(5, o.layer);
        Assert.Contains(Errors, e => e.Contains("layer 32"));
    }

    [Fact]
    public void Instance_ids_are_positive_and_unique()
    {
        var ids = Enumerable.Range(0, 50).Select(i => new SceneObject().InstanceId).ToList();
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
