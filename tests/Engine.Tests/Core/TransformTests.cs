/*
 * Checks the transform hierarchy: conversion between local and world values, reparenting, sibling
 * order, path lookup, and the callbacks and activity changes that a move causes. Small trees are
 * built with Make, or directly from SceneObject when a Recorder component is needed, and poses are
 * compared through the tolerant Near helpers. Recorder callbacks land in the shared Trace list, so
 * tests that check their order clear it after the setup and before the move under test.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public sealed class TransformTests : EngineTestBase
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the absolute dot product is
    /// compared: for unit quaternions it is 1 when the rotations match, whichever sign the engine
    /// returns.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Parents without keeping the world pose, so the new object keeps its default local values and
    /// starts out at the parent's pose.
    /// </summary>
    private static Transform Make(string name, Transform? parent = null)
    {
        var t = new SceneObject(name).transform;
        if (parent != null) t.SetParent(parent, false);
        return t;
    }

    /// <summary>
    /// From easy to hard: an identity parent, a uniform scale, a three-axis rotation with a
    /// different scale on each axis, and a quarter turn with a mirrored x axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> ParentPoses => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Vector3(2, 2, 2) },
        { new Vector3(-4, 0.5f, 7), new Vector3(30, 45, 60), new Vector3(1, 3, 0.5f) },
        { new Vector3(10, -3, 2), new Vector3(270, 0, 0), new Vector3(-1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void World_and_local_values_round_trip_under_a_rotated_scaled_parent(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var grand = Make("grand");
        grand.localPosition = new Vector3(0.5f, 0, -1);
        grand.localRotation = Quaternion.Euler(0, 0, 20);
        var parent = Make("parent", grand);
        parent.localPosition = pos;
        parent.localEulerAngles = euler;
        parent.localScale = scale;
        var child = Make("child", parent);

        var target = new Vector3(3, -2, 5);
        // The world setter has to store a local position that undoes both the parent and the
        // rotated grandparent. The checks below reach the same point through the getter, the
        // parent's point conversion and both matrices.
        child.position = target;
        Near(target, child.position);
        Near(target, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(target));
        Near(target, child.localToWorldMatrix.MultiplyPoint3x4(Vector3.zero));
        Near(Vector3.zero, child.worldToLocalMatrix.MultiplyPoint3x4(target));

        var rot = Quaternion.Euler(10, 200, 30);
        child.rotation = rot;
        Near(rot, child.rotation);
        Near(rot * Vector3.forward, child.forward);
        var d = new Vector3(0.3f, -0.7f, 2f);
        Near(d, child.InverseTransformDirection(child.TransformDirection(d)));
        Near(d, child.InverseTransformVector(child.TransformVector(d)));
    }

    [Fact]
    public void A_child_follows_its_parent_with_rotation_and_scale_applied()
    {
        var parent = Make("p");
        parent.position = new Vector3(1, 2, 3);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = Make("c", parent);
        // The offset doubles to (2, 0, 0), turns to (0, 0, -2), and added to the parent position
        // (1, 2, 3) gives (1, 2, 1).
        child.localPosition = new Vector3(1, 0, 0);
        // Euler(0, 90, 0) maps +x to −z.
        Near(new Vector3(1, 2, 1), child.position);
        Near(new Vector3(2, 2, 2), child.lossyScale);

        // Only the parent moves after this, so a changed version and a set hasChanged show that
        // the change reaches descendants whose own local values stayed the same.
        var v = child.version;
        parent.position = new Vector3(0, 0, 0);
        Assert.NotEqual(v, child.version);
        Assert.True(child.hasChanged);
        Near(new Vector3(0, 0, -2), child.position);
    }

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void SetParent_keeps_the_world_pose_by_default_and_the_local_values_when_asked(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var newParent = Make("np");
        newParent.position = pos;
        newParent.eulerAngles = euler;
        // The scale is made uniform and positive, giving 1, 2, 1 and 1 for the four poses. Under a
        // rotated parent with uneven scale, a child's world shape can need a skew that position,
        // rotation and scale cannot express, so the world scale could not be kept exactly.
        newParent.localScale = new Vector3(Math.Abs(scale.x), Math.Abs(scale.x), Math.Abs(scale.x));
        var obj = Make("obj");
        obj.position = new Vector3(4, 5, 6);
        obj.rotation = Quaternion.Euler(15, 25, 35);
        obj.localScale = new Vector3(1, 2, 3);
        var worldRot = obj.rotation;
        var worldScale = obj.lossyScale;

        obj.SetParent(newParent);
        Near(new Vector3(4, 5, 6), obj.position);
        Near(worldRot, obj.rotation);
        Near(worldScale, obj.lossyScale, 1e-3f);

        // With no parent, local and world values coincide, so the world scale must now appear in
        // localScale.
        obj.SetParent(null);
        Near(new Vector3(4, 5, 6), obj.position);
        Near(worldScale, obj.localScale, 1e-3f);

        // This is about (4, 5, 6), the former world position. Kept as a local value under the new
        // parent, it moves the object in the world unless the parent's pose is the identity.
        var local = obj.localPosition;
        obj.SetParent(newParent, worldPositionStays: false);
        Near(local, obj.localPosition);
        Near(newParent.TransformPoint(local), obj.position);
    }

    [Fact]
    public void Parenting_to_itself_or_a_descendant_throws_and_leaves_the_hierarchy_unchanged()
    {
        var a = Make("a");
        var b = Make("b", a);
        var c = Make("c", b);
        // The three refused cases are a grandchild, the object itself, and a direct child through
        // the parent property. The assertions after them show that no link was changed before the
        // exception.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Throws<InvalidOperationException>(() => b.parent = c);
        Assert.Null(a.parent);
        Assert.Same(b, c.parent);
        Assert.Same(a, c.root);
        Assert.True(c.IsChildOf(a) && c.IsChildOf(c) && !a.IsChildOf(c));
    }

    [Fact]
    public void Rotation_setters_normalise_and_a_zero_quaternion_becomes_identity()
    {
        var t = Make("t");
        // A zero quaternion has no length to divide by, so normalising needs a separate result for
        // it.
        t.localRotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.identity, t.localRotation);
        // The length is 2√2, so normalising gives about (0, 0.707, 0, 0.707), a turn of 90 degrees
        // about y.
        t.rotation = new Quaternion(0, 2, 0, 2);
        Near(Quaternion.Euler(0, 90, 0), t.rotation);
    }

    [Fact]
    public void Rotate_Translate_and_LookAt_work_in_the_requested_space()
    {
        var parent = Make("p");
        parent.rotation = Quaternion.Euler(0, 90, 0);
        var t = Make("t", parent);
        // Without a space argument the move follows the object's own axes. The parent's 90 degree
        // turn points local +z along world +x, hence (1, 0, 0); the world-space move then adds to
        // z.
        t.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(1, 0, 1), t.position);

        // The local turn adds to the inherited 90 degrees and gives 180 in the world; the
        // world-space turn of -90 brings it back to 90.
        t.Rotate(new Vector3(0, 90, 0));
        Near(Quaternion.Euler(0, 180, 0), t.rotation);
        t.Rotate(Vector3.up, -90, Space.World);
        Near(Quaternion.Euler(0, 90, 0), t.rotation);

        t.LookAt(t.position + new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.forward);
    }

    [Fact]
    public void Children_keep_sibling_order_and_Find_follows_relative_paths_through_inactive_children()
    {
        var root = Make("root");
        var a = Make("a", root);
        var b = Make("b", root);
        var c = Make("c", root);
        var deep = Make("deep", b);
        b.sceneObject.SetActive(false);

        // The relative search passes through the inactive b, while the scene-wide search for the
        // same object gives null because deep is inactive in the hierarchy.
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("b/missing"));
        Assert.Null(SceneObject.Find("root/b/deep"));

        c.SetAsFirstSibling();
        Assert.Equal([c, a, b], root.ToArray());
        // The index is the final position: a leaves slot 1, b closes up, and a lands last, giving
        // c, b, a.
        a.SetSiblingIndex(2);
        Assert.Equal([c, b, a], root.ToArray());
        Assert.Equal(2, a.GetSiblingIndex());
        Assert.Same(b, root.GetChild(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }

    [Fact]
    public void SetParent_notifies_the_moved_subtree_and_both_parents()
    {
        var oldParent = new SceneObject("old");
        oldParent.AddComponent<Recorder>();
        var newParent = new SceneObject("new");
        newParent.AddComponent<Recorder>();
        var child = new SceneObject("child");
        // The first parenting is setup and would notify the recorder on the old parent, so Trace
        // is cleared before the move that counts.
        child.transform.SetParent(oldParent.transform);
        var grandChild = new SceneObject("grand");
        grandChild.transform.SetParent(child.transform);
        child.AddComponent<Recorder>();
        grandChild.AddComponent<Recorder>();
        Trace.Clear();

        child.transform.SetParent(newParent.transform);

        // The moved subtree hears first, from its top down, then the old parent, then the new one.
        Assert.Equal(["child.ParentChanged", "grand.ParentChanged", "old.ChildrenChanged", "new.ChildrenChanged"], Trace);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_moving_out_reactivates()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var o = new SceneObject("o");
        o.AddComponent<Recorder>();
        Trace.Clear();
        o.transform.SetParent(off.transform);
        Assert.False(o.activeInHierarchy);
        Assert.True(o.activeSelf);
        o.transform.SetParent(null);
        Assert.True(o.activeInHierarchy);
        // In both directions the activity change comes before ParentChanged, so a handler already
        // sees the new active state. The object's own activeSelf stays true, which is why leaving
        // the inactive parent enables it again.
        Assert.Equal(["o.OnDisable", "o.ParentChanged", "o.OnEnable", "o.ParentChanged"], Trace);
    }

    private sealed class SubTransform : Transform;

    [Fact]
    public void A_derived_transform_replaces_the_plain_one_when_given_first_or_added()
    {
        // Listing the derived type first makes it the object's transform from the start, and the
        // remaining types are added as usual.
        var ui = new SceneObject("ui", typeof(SubTransform), typeof(Recorder));
        Assert.IsType<SubTransform>(ui.transform);
        Assert.NotNull(ui.GetComponent<Recorder>());

        var parent = Make("parent");
        var o = new SceneObject("o");
        o.transform.SetParent(parent);
        o.transform.localPosition = new Vector3(1, 2, 3);
        var kid = Make("kid", o.transform);
        var plain = o.transform;

        // Adding a derived transform to an object that has a plain one swaps it in place: parent,
        // sibling slot, children and local values pass to the new instance, and the old one is
        // destroyed.
        var added = o.AddComponent<SubTransform>();

        Assert.Same(added, o.transform);
        Assert.True(plain.IsDestroyed);
        Assert.Same(parent, added.parent);
        Assert.Same(added, parent.GetChild(0));
        Assert.Same(added, kid.parent);
        Near(new Vector3(1, 2, 3), added.localPosition);
        // A derived transform already satisfies the request for a plain one, so the existing
        // instance comes back and no second transform is created.
        Assert.Same(added, o.AddComponent<Transform>());
        // The predicate passes over the other SubTransform made above; exactly one match shows
        // that the swapped instance is registered once.
        Assert.Single(SceneObject.FindAll<SubTransform>(true), t => t == added);
    }
}
