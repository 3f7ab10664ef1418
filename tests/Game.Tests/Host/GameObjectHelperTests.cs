/*
 * Checks the static GameObjectHelper calls and three SceneObject extension methods against small
 * scenes built inside the tests. A typical test makes its objects, calls a helper, then reads the
 * transform, component or material back. Expected values are either computed independently, as for
 * the spring and rebind maths, or written as literals. Much of the coverage is about which targets
 * a setter accepts: null, destroyed or unsuitable ones are mostly ignored, while LocalPositionX
 * throws on null.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine;
using GameEngine.Utils;

namespace Game.Tests.Host;

public sealed class GameObjectHelperTests : UIHelperFixture
{
    /// <summary>
    /// Builds a separate material object from the default UI one, so tests write their properties
    /// there and not on the default material.
    /// </summary>
    private static Material NewMaterial(string name) => new(RenderingModule.defaultUIMaterial) { name = name };

    // ---- SpringDampen ----

    public static TheoryData<float, int> SpringSteps => new()
    {
        // deltaTime, whole milliseconds integrated
        { 2.5f, 1000 },
        { 1f, 1000 },
        { 0.0025f, 2 },
        { 0.0035f, 4 },
        { 0.0055f, 6 },   // 5.5 in single precision (5.4999… in double would give 5)
        { 0.0005f, 0 },   // 0.5 in single precision, to the even neighbour (double would give 1)
        { 0.0004f, 0 },
        { 0.016f, 16 },
    };

    /// <summary>
    /// For strength 10 the velocity keeps k = 0.99 of itself per millisecond. The 0.016 row gives
    /// 16 ms, so b = 0.99^16, about 0.851, and c is about 14.78. From v.x = 3 the expected movement
    /// is 3 * 14.78 * 0.06, about 2.66, and the remaining velocity about 2.55. The rows 2.5 and 1
    /// both expect 1000 ms, so a step is capped at one second.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpringSteps))]
    public void Spring_step_integrates_whole_milliseconds_rounded_to_even(float deltaTime, int milliseconds)
    {
        var v = new Vector2(3, -2);
        const float strength = 10f;
        var k = 1f - strength * 0.001f;
        var b = MathF.Pow(k, milliseconds);
        // This is the integral of k^t from 0 to the millisecond count. With 0 ms, b is 1 and c is
        // 0, which means no movement and full velocity. The logarithm needs k strictly between 0
        // and 1, so a strength used here has to stay above 0 and below 1000.
        var c = (b - 1f) / MathF.Log(k);
        var expected = new Vector4(v.x * c * 0.06f, v.y * c * 0.06f, v.x * b, v.y * b);
        // The comparison has no tolerance, so regrouping the float operations above can change the
        // last bits and fail the test.
        Assert.Equal(expected, GameObjectHelper.SpringDampen(v, strength, deltaTime));
    }

    /// <summary>
    /// At strength 500 one whole millisecond would halve the velocity to (1.5, -1). Getting (3, -2)
    /// back shows that 0.4 ms was rounded down to no step at all.
    /// </summary>
    [Fact]
    public void A_spring_step_below_half_a_millisecond_moves_nothing()
    {
        Assert.Equal(new Vector4(0, 0, 3, -2), GameObjectHelper.SpringDampen(new Vector2(3, -2), 500, 0.0004f));
    }

    // ---- GetRebindPos ----

    private static Transform Placed(string name, Transform? parent, Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var t = new SceneObject(name).transform;
        // Parenting comes before the local values are assigned, so the numbers passed in are
        // relative to the parent and end up unchanged in the transform.
        if (parent != null) t.SetParent(parent, false);
        t.localPosition = pos;
        t.localRotation = Quaternion.Euler(euler.x, euler.y, euler.z);
        t.localScale = scale;
        return t;
    }

    /// <summary>
    /// The offset goes from org's local space to world space and then into dest's local space. The
    /// uneven scales sit on org and dest, while their parents a and b scale uniformly, so neither
    /// chain contains shear.
    /// </summary>
    [Fact]
    public void Rebind_matches_the_matrix_form_under_rotated_and_scaled_parents()
    {
        var a = Placed("a", null, new Vector3(3, -1, 2), new Vector3(10, 40, 30), new Vector3(2, 2, 2));
        var org = Placed("org", a, new Vector3(1, 2, 3), new Vector3(0, 0, 45), new Vector3(1, 3, 1));
        var b = Placed("b", null, new Vector3(-5, 4, 0), new Vector3(0, 90, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var dest = Placed("dest", b, new Vector3(0, 1, 0), new Vector3(20, 0, 0), new Vector3(1, 1, 4));
        var offset = new Vector3(0.5f, -2, 7);

        var expected = dest.worldToLocalMatrix.MultiplyPoint3x4(org.localToWorldMatrix.MultiplyPoint3x4(offset));
        AssertClose(expected, GameObjectHelper.GetRebindPos(org, dest, offset), 1e-3f);
        // Rebinding from an object to itself has to cancel out and return the offset.
        AssertClose(offset, GameObjectHelper.GetRebindPos(org, org, offset), 1e-4f);
        // A null destination stands for world space, so the result is simply the offset
        // transformed by org.
        AssertClose(org.TransformPoint(offset), GameObjectHelper.GetRebindPos(org, null!, offset), 1e-4f);

        // The helper object outlives the calls. It must be left at the scene root, because a
        // helper still parented to org or dest would be destroyed along with it.
        var helper = SceneObject.Find(GameObjectHelper.REBIND_POS_HELPER_NAME);
        Assert.NotNull(helper);
        Assert.Null(helper!.transform.parent);
    }

    [Fact]
    public void Rebind_creates_its_helper_again_after_it_was_destroyed()
    {
        var org = Placed("org", null, new Vector3(1, 1, 1), Vector3.zero, Vector3.one);
        // This first call makes sure that a helper exists to be destroyed on the next line.
        GameObjectHelper.GetRebindPos(org, org, Vector3.zero);
        EngineObject.DestroyNow(SceneObject.Find(GameObjectHelper.REBIND_POS_HELPER_NAME));
        // With a null origin the offset is taken as a world position: world (0, 0, 0) seen from
        // org at (1, 1, 1) is (-1, -1, -1). The call also has to cope with the helper it used
        // before being dead.
        AssertClose(new Vector3(-1, -1, -1), GameObjectHelper.GetRebindPos(null!, org, Vector3.zero));
        Assert.NotNull(SceneObject.Find(GameObjectHelper.REBIND_POS_HELPER_NAME));
    }

    // ---- polymorphic setters ----

    public static TheoryData<string, bool> RectTargets => new()
    {
        // what is passed, whether the rectangle changes
        { "scene object", true },
        { "graphic", true },
        { "bare rect transform", false },
        { "other component", false },
        { "destroyed graphic", false },
        { "null", false },
        { "number", false },
    };

    /// <summary>
    /// All kinds share one rectangle, so the same final check shows whether a call reached it. A
    /// bare RectTransform is refused even though it is the thing being changed; callers must pass
    /// its scene object or a graphic on it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RectTargets))]
    public void Rectangle_setters_take_a_scene_object_or_a_graphic(string kind, bool changes)
    {
        var rt = Rect("rt", 10, 10);
        var graphic = rt.sceneObject.AddComponent<Image>();
        var group = rt.sceneObject.AddComponent<CanvasGroup>();
        object? target = kind switch
        {
            "scene object" => rt.sceneObject,
            "graphic" => graphic,
            "bare rect transform" => rt,
            "other component" => group,
            "destroyed graphic" => Destroyed(graphic),
            "number" => 3.0,
            _ => null,
        };
        GameObjectHelper.rectTransformSize(target!, 30, 40);
        GameObjectHelper.anchoredPosition(target!, 5, 6);
        // The 3D setter runs last, so an accepted target ends at (7, 8, 9) and not at the (5, 6)
        // set just before.
        GameObjectHelper.anchoredPosition3D(target!, 7, 8, 9);
        var expected = changes ? (new Vector2(30, 40), new Vector3(7, 8, 9)) : (new Vector2(10, 10), Vector3.zero);
        Assert.Equal(expected, (rt.sizeDelta, rt.anchoredPosition3D));
    }

    /// <summary>
    /// Destroys at once and hands back the same reference, which gives tests a non-null C#
    /// reference to a dead engine object.
    /// </summary>
    private static T Destroyed<T>(T c) where T : EngineObject
    {
        EngineObject.DestroyNow(c);
        return c;
    }

    [Theory]
    [InlineData("scene object", true)]
    [InlineData("transform", true)]
    [InlineData("other component", true)]
    [InlineData("destroyed object", false)]
    [InlineData("string", false)]
    public void Transform_setters_take_a_scene_object_or_any_component(string kind, bool changes)
    {
        var go = new SceneObject("go");
        var box = go.AddComponent<Engine.Physics.BoxCollider>();
        var other = new SceneObject("other");
        object target = kind switch
        {
            "scene object" => go,
            "transform" => go.transform,
            "other component" => box,
            "destroyed object" => Destroyed(other),
            _ => "go",
        };
        // The transform is read even after its object was destroyed, to show that the setters left
        // its values at their defaults.
        var t = kind == "destroyed object" ? other.transform : go.transform;
        GameObjectHelper.localPosition(target, 1, 2, 3);
        GameObjectHelper.localScale(target, 2, 2, 2);
        GameObjectHelper.localRotationEuler(target, 0, 90, 0);
        var expected = changes
            ? (new Vector3(1, 2, 3), new Vector3(2, 2, 2), new Vector3(0, 90, 0))
            : (Vector3.zero, Vector3.one, Vector3.zero);
        Assert.Equal((expected.Item1, expected.Item2), (t.localPosition, t.localScale));
        // Rotation is compared with a tolerance because the angles pass through a quaternion;
        // position and scale are stored as given and compared exactly.
        AssertClose(expected.Item3, t.localEulerAngles, 1e-2f);
    }

    /// <summary>
    /// The parent is moved and turned so that world and local values differ. A world setter that
    /// wrote local values would fail here, which it would not under a parent at the origin.
    /// </summary>
    [Fact]
    public void World_setters_and_the_raw_quaternion()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quaternion.Euler(0, 90, 0);
        var go = Under(parent, "go");
        GameObjectHelper.position(go, 1, 2, 3);
        GameObjectHelper.eulerAngles(go, 0, 180, 0);
        AssertClose(new Vector3(1, 2, 3), go.transform.position);
        AssertClose(new Vector3(0, 180, 0), go.transform.eulerAngles, 1e-2f);
        // This quaternion is not of unit length, but it points the same way as (0, 0.707, 0,
        // 0.707), a turn of 90 degrees about y.
        GameObjectHelper.localRotation(go.transform, 0, 0.5f, 0, 0.5f);
        AssertClose(new Vector3(0, 90, 0), go.transform.localEulerAngles, 1e-2f);

        GameObjectHelper.localPositionG(go, 4, 5, 6);
        Assert.Equal(new Vector3(4, 5, 6), go.transform.localPosition);
        GameObjectHelper.positionC(go.transform, 7, 8, 9);
        AssertClose(new Vector3(7, 8, 9), go.transform.position);
        var before = go.transform.localPosition;
        GameObjectHelper.LocalPositionY(go.transform, -1);
        // Only y may change; x and z must keep whatever the preceding world position produced.
        Assert.Equal(before with { y = -1 }, go.transform.localPosition);
        // The single-axis setter takes a transform and does not filter null, unlike the setters
        // that accept a plain object.
        Assert.ThrowsAny<NullReferenceException>(() => GameObjectHelper.LocalPositionX(null!, 1));
    }

    /// <summary>
    /// The grandchild's own localScale stays at one, although it still looks scaled through its
    /// parent. An inactive direct child is scaled like an active one.
    /// </summary>
    [Fact]
    public void Children_scale_touches_direct_children_only()
    {
        var root = new SceneObject("root");
        var child = Under(root, "child");
        var grandchild = Under(child, "grandchild");
        var inactive = Under(root, "inactive", active: false);
        GameObjectHelper.childrenLocalScale(root, 2, 3, 4);
        Assert.Equal(
            (Vector3.one, new Vector3(2, 3, 4), Vector3.one, new Vector3(2, 3, 4)),
            (root.transform.localScale, child.transform.localScale, grandchild.transform.localScale, inactive.transform.localScale));
    }

    // ---- activation and components ----

    [Fact]
    public void Activation_answers_false_only_for_a_missing_object()
    {
        var go = new SceneObject("go");
        Assert.True(GameObjectHelper.SetGameObjectActive(go, true));
        // The result says whether the object exists, not whether it is active, so switching it off
        // also answers true.
        Assert.True(GameObjectHelper.SetGameObjectActive(go, false));
        Assert.False(go.activeSelf);
        Assert.False(GameObjectHelper.SetGameObjectActive(Destroyed(go), true));
        Assert.False(GameObjectHelper.SetGameObjectActive(null!, true));
    }

    /// <summary>
    /// The chosen child starts inactive and both siblings are active or idle in turn, so the call
    /// has to switch it on as well as hide the others.
    /// </summary>
    [Fact]
    public void The_only_child_shown_hides_its_active_siblings()
    {
        var root = new SceneObject("root");
        var a = Under(root, "a");
        var b = Under(root, "b", active: false);
        var c = Under(root, "c");
        GameObjectHelper.ShowTheOnlyChild(b);
        Assert.Equal((false, true, false), (a.activeSelf, b.activeSelf, c.activeSelf));

        // An object without a parent has no siblings to hide. It is just activated, and other root
        // objects such as root stay active.
        var loneRoot = new SceneObject("lone");
        loneRoot.SetActive(false);
        GameObjectHelper.ShowTheOnlyChild(loneRoot);
        Assert.True(loneRoot.activeSelf);
        Assert.True(root.activeSelf);
    }

    /// <summary>
    /// BoxCollider is found by name but is neither a behaviour nor a renderer here, so it stays
    /// enabled. An unknown type name passes without an exception.
    /// </summary>
    [Fact]
    public void Components_are_enabled_by_type_name_when_they_are_behaviours_or_renderers()
    {
        var go = new SceneObject("go", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var renderer = go.AddComponent<MeshRenderer>();
        var box = go.AddComponent<Engine.Physics.BoxCollider>();
        GameObjectHelper.SetComponentEnabled(go, "Image", false);
        GameObjectHelper.SetComponentEnabled(go, "MeshRenderer", false);
        GameObjectHelper.SetComponentEnabled(go, "BoxCollider", false);
        GameObjectHelper.SetComponentEnabled(go, "NoSuch", false);
        Assert.Equal((false, false, true), (image.enabled, renderer.enabled, box.enabled));
    }

    [Fact]
    public void Button_tint_targets_the_graphic_of_the_given_object()
    {
        var button = new SceneObject("button", typeof(RectTransform)).AddComponent<Button>();
        button.transition = Transition.None;
        var image = new SceneObject("face", typeof(RectTransform)).AddComponent<Image>();
        GameObjectHelper.SetButtonColorTint(button, image.sceneObject);
        Assert.Equal((Transition.ColorTint, (Graphic?)image), (button.transition, button.targetGraphic));
        // A null object clears the target graphic instead of leaving the previous one in place.
        GameObjectHelper.SetButtonColorTint(button, null!);
        Assert.Null(button.targetGraphic);
    }

    /// <summary>
    /// Two identical columns are laid out by two routes, the direct rebuild and the queued one run
    /// by the canvas update, and must end at the same y positions.
    /// </summary>
    [Fact]
    public void Layout_rebuilds_at_once_as_the_canvas_update_would()
    {
        RectTransform Column(string name)
        {
            var root = Rect(name, 100, 300);
            root.sceneObject.AddComponent<VerticalLayoutGroup>().spacing = 5;
            for (var i = 0; i < 3; i++)
            {
                var item = Child(root, "item" + i);
                // The heights 20, 21 and 22 differ, so items laid out in the wrong order or with a
                // shared height would show up in the positions.
                item.sceneObject.AddComponent<LayoutElement>().preferredHeight = 20 + i;
            }
            return root;
        }
        float[] Ys(RectTransform root) => Enumerable.Range(0, 3).Select(i => ((RectTransform)root.GetChild(i)).anchoredPosition.y).ToArray();

        var now = Column("now");
        var before = Ys(now);
        GameObjectHelper.ForceRebuildLayoutImmediate(now);
        var immediate = Ys(now);
        // Without this check the comparison below could pass with neither route having moved
        // anything.
        Assert.NotEqual(before, immediate);

        var queued = Column("queued");
        Layout.MarkForRebuild(queued);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(Ys(queued), immediate);
        GameObjectHelper.ForceRebuildLayoutImmediate(null!);
    }

    [Fact]
    public void Position_constraint_follows_one_target_or_is_left_inactive()
    {
        var go = new SceneObject("go");
        var target = new SceneObject("target");
        target.transform.position = new Vector3(5, 6, 7);
        var old = new SceneObject("old");

        GameObjectHelper.SetPositionContraint(go, old, Vector3.zero);
        // The second call must reuse the component and replace the source: one constraint with one
        // source remains, and old is no longer followed.
        GameObjectHelper.SetPositionContraint(go, target, new Vector3(1, 0, 0));
        var constraint = go.GetComponent<PositionConstraint>()!;
        Assert.Single(go.GetComponents<PositionConstraint>());
        Assert.Equal((1, true, 1f), (constraint.sourceCount, constraint.constraintActive, constraint.GetSource(0).weight));
        Assert.Same(target.transform, constraint.GetSource(0).sourceTransform);
        // The constraint moves the object during a frame step, so the position is checked after
        // it: (5, 6, 7) plus the offset (1, 0, 0) gives (6, 6, 7).
        Engine.Step();
        AssertClose(new Vector3(6, 6, 7), go.transform.position);

        GameObjectHelper.SetPositionContraintEnabled(go, false);
        Assert.False(constraint.constraintActive);
        // A null target removes the source and leaves the constraint inactive, so the object is
        // not pulled anywhere.
        GameObjectHelper.SetPositionContraint(go, null!, Vector3.one);
        Assert.Equal((0, false), (constraint.sourceCount, constraint.constraintActive));
        GameObjectHelper.SetPositionContraint(null!, target, Vector3.one);
    }

    // ---- materials ----

    [Fact]
    public void Children_materials_change_as_instances_on_inactive_descendants_too()
    {
        var shared = NewMaterial("shared");
        var root = new SceneObject("root");
        var hidden = Under(root, "hidden", active: false);
        var r1 = root.AddComponent<MeshRenderer>();
        var r2 = hidden.AddComponent<MeshRenderer>();
        r1.sharedMaterial = shared;
        // The same material fills two slots, so both slots have to be replaced by instances, not
        // just the first.
        r2.sharedMaterials = [shared, shared];

        GameObjectHelper.SetChildrenMaterialFloat(root, "_Cut", 0.25f);
        GameObjectHelper.SetChildrenMaterialInt(root, "_Mode", 3);
        GameObjectHelper.SetChildrenMaterialColor(root, "_Tint", Color.red);
        GameObjectHelper.SetChildrenMaterialVector(root, "_Vec", new Vector4(1, 2, 3, 4));

        foreach (var m in r1.sharedMaterials.Concat(r2.sharedMaterials))
        {
            Assert.NotSame(shared, m);
            Assert.Equal((0.25f, 3, Color.red, new Vector4(1, 2, 3, 4)),
                (m!.GetFloat("_Cut"), m.GetInt("_Mode"), m.GetColor("_Tint"), m.GetVector("_Vec")));
        }
        // The shared asset still reads 0, so the writes went to the instances alone.
        Assert.Equal(0f, shared.GetFloat("_Cut"));
    }

    [Fact]
    public void One_property_block_goes_to_the_active_mesh_renderers()
    {
        var root = new SceneObject("root");
        var shown = root.AddComponent<MeshRenderer>();
        var hidden = Under(root, "hidden", active: false).AddComponent<MeshRenderer>();
        var block = new PropertyBlock();
        // The old property is there to show replacement: a count of 1 afterwards means that _Old
        // is gone and the new block was not merged into it.
        block.SetFloat("_Old", 1);
        shown.SetPropertyBlock(block);

        GameObjectHelper.SetGOMPBFloat(root, "_Fade", 0.5f);
        var read = new PropertyBlock();
        shown.GetPropertyBlock(read);
        Assert.Equal((1, 0.5f), (read.count, read.GetFloat("_Fade")));
        Assert.False(hidden.HasPropertyBlock());
    }

    [Fact]
    public void Raw_image_parameter_edits_the_shared_material_in_place()
    {
        var shared = NewMaterial("fx");
        var a = new SceneObject("a", typeof(RectTransform)).AddComponent<RawImage>();
        var b = new SceneObject("b", typeof(RectTransform)).AddComponent<RawImage>();
        a.material = shared;
        b.material = shared;
        GameObjectHelper.SetRawImageMatParam(a, 1, 2, 3, 4);
        // The value is read through b, which was never passed to the helper, so it can only have
        // arrived through the shared material.
        Assert.Equal(new Vector4(1, 2, 3, 4), b.materialForRendering.GetVector("_Tex_FixParam"));
        GameObjectHelper.SetRawImageMatParam(null!, 5, 6, 7, 8);
        Assert.Equal(new Vector4(1, 2, 3, 4), shared.GetVector("_Tex_FixParam"));
    }

    /// <summary>
    /// The lookup goes from the parent to its first child, then along the path to a mesh renderer
    /// and its material. Each row breaks one of these links, and the texture must then not be set,
    /// with no exception.
    /// </summary>
    [Theory]
    [InlineData("complete", true)]
    [InlineData("no parent", false)]
    [InlineData("no first child", false)]
    [InlineData("nothing at the path", false)]
    [InlineData("no mesh renderer", false)]
    [InlineData("no material", false)]
    public void Texture_to_effect_needs_every_step(string missing, bool sets)
    {
        var texture = new Texture2D(2, 2);
        var rimg = new SceneObject("rimg", typeof(RectTransform)).AddComponent<RawImage>();
        rimg.texture = texture;
        var shared = NewMaterial("effect");
        var parent = new SceneObject("parent");
        var effect = Under(parent, "effect");
        var mesh = Under(Under(effect, "a"), "b");
        var mr = mesh.AddComponent<MeshRenderer>();
        if (missing != "no material") mr.sharedMaterial = shared;
        var path = missing == "nothing at the path" ? "a/x" : "a/b";
        if (missing == "no mesh renderer") EngineObject.DestroyNow(mr);
        // Destroying effect also takes the mesh below it, which is why the renderer is tested with
        // IsAlive before its material is read.
        if (missing == "no first child") EngineObject.DestroyNow(effect);

        GameObjectHelper.SetTextureToEffect(rimg, missing == "no parent" ? null! : parent, path, "_MaskTex");

        var instance = mr.IsAlive() ? mr.sharedMaterial : null;
        Assert.Equal(sets, instance != null && ReferenceEquals(instance.GetTexture("_MaskTex"), texture));
        // The texture belongs on the renderer's own instance, so the shared material stays without
        // it even in the complete case.
        Assert.Null(shared.GetTexture("_MaskTex"));
    }

    /// <summary>
    /// The calls build on each other: setting the size keeps x and y at (0.1, 0.2), and setting the
    /// position then keeps the new size (2, 1).
    /// </summary>
    [Fact]
    public void Raw_image_uv_rectangle_keeps_the_other_half()
    {
        var rimg = new SceneObject("rimg", typeof(RectTransform)).AddComponent<RawImage>();
        rimg.uvRect = new Rect(0.1f, 0.2f, 0.3f, 0.4f);
        GameObjectHelper.SetRawImageUVSize(rimg, 2, 1);
        Assert.Equal(new Rect(0.1f, 0.2f, 2, 1), rimg.uvRect);
        GameObjectHelper.SetRawImageUVPos(rimg, 0.5f, 0);
        Assert.Equal(new Rect(0.5f, 0, 2, 1), rimg.uvRect);
        GameObjectHelper.SetRawImageUVPos(null!, 0.5f, 0);
    }

    // ---- extensions ----

    [Fact]
    public void Particle_scale_multiplies_x_and_y_only_when_asked()
    {
        var go = new SceneObject("go");
        go.SetParticleScale(2, 3, false);
        // With the flag false the call leaves the scale alone; with true, z keeps its value of 1.
        Assert.Equal(Vector3.one, go.transform.localScale);
        go.SetParticleScale(2, 3, true);
        Assert.Equal(new Vector3(2, 3, 1), go.transform.localScale);
    }

    [Fact]
    public void Subtree_walks_run_children_first()
    {
        var root = new SceneObject("root");
        var a = Under(root, "a");
        var a1 = Under(a, "a1", active: false);
        var b = Under(root, "b");
        root.AddComponent<MeshRenderer>();
        a1.AddComponent<MeshRenderer>();
        b.AddComponent<MeshRenderer>();
        // The list starts with a, which has no renderer. Its presence in the result shows that the
        // walk appends to the caller's list without clearing it.
        var found = new List<SceneObject> { a };
        root.CollectGameObjectsHasComponent<Renderer>(found);
        // After the initial a come a1, b and root: children precede their parent, siblings keep
        // their order, and the inactive a1 is included.
        Assert.Equal([a, a1, b, root], found);

        root.SetLayerRecursively(6);
        Assert.All(new[] { root, a, a1, b }, o => Assert.Equal(6, o.layer));
    }
}
