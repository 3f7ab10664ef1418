/*
 * Tests the skeleton runtime without rendering: world transforms, skin changes, and the world
 * vertices and UVs of region and mesh attachments. Skeletons come from SkelFixtures.Load, which
 * uses scale 1 and no atlas, so expected positions can be worked out by hand from the JSON, and
 * tests that need UVs attach a region themselves. UpdateWorldTransform has to run before world
 * values are read or vertices computed. Skin tests skip it, because they look at slot attachments
 * and not at positions.
 */
using Engine.Skeletal;
using Xunit;

namespace Engine.Tests.Skeletal;

public class SkeletonTests
{
    private const float Eps = 1e-4f;

    [Fact]
    public void Chain_with_rotation_scale_and_shear_composes_world_transforms()
    {
        var s = new Skeleton(SkelFixtures.Load());
        s.UpdateWorldTransform();
        // Bones keep file order, so the indices follow the Chain fixture.
        Bone root = s.bones[0], upper = s.bones[1], lower = s.bones[2];
        Assert.Equal(90, root.WorldRotationX, 3);
        // upper: 10 along the root's x (now world up), stretched 2x along its own x.
        Assert.Equal(0, upper.worldX, 4);
        Assert.Equal(10, upper.worldY, 4);
        Assert.Equal(2, upper.WorldScaleX, 4);
        Assert.Equal(1, upper.WorldScaleY, 4);
        // lower: 5 along upper's x (scaled by 2) and a 45° x-shear: x axis = upper's (0,2),(-1,0) basis applied to (cos45, sin45).
        Assert.Equal(0, lower.worldX, 4);
        Assert.Equal(20, lower.worldY, 4);
        float h = MathF.Sqrt(0.5f);
        // (a, c) is the bone's x axis in world space and (b, d) its y axis. The shear turns the x
        // axis alone: h * (0, 2) + h * (-1, 0) = (-h, 2h), while y stays at (-1, 0).
        Assert.Equal(-h, lower.a, 4);
        Assert.Equal(2 * h, lower.c, 4);
        Assert.Equal(-1, lower.b, 4);
        Assert.Equal(0, lower.d, 4);
        // The point (1, 0) is one step along the x axis, so the result is the origin (0, 20) plus
        // (a, c). WorldToLocal must then undo it.
        var p = lower.LocalToWorld(1, 0);
        Assert.Equal(-h, p.x, 4);
        Assert.Equal(20 + 2 * h, p.y, 4);
        var back = lower.WorldToLocal(p.x, p.y);
        Assert.Equal(1, back.x, 4);
        Assert.Equal(0, back.y, 4);
    }

    [Theory]
    [InlineData(1, 1, 3, 0)]
    [InlineData(-1, 1, -3, 0)]
    [InlineData(1, -1, 3, 0)]
    public void Skeleton_scale_flips_the_root_and_offsets_by_position(float sx, float sy, float expectedX, float expectedY)
    {
        var data = SkelFixtures.Load("""{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 3, "y": 0 } ] }""");
        var s = new Skeleton(data) { scaleX = sx, scaleY = sy, x = 100, y = 50 };
        s.UpdateWorldTransform();
        // The position is added after scaling and is not mirrored itself: with scaleX = -1 the arm
        // lies at 100 - 3 = 97.
        Assert.Equal(100 + expectedX, s.bones[1].worldX, 4);
        Assert.Equal(50 + expectedY, s.bones[1].worldY, 4);
        // The determinant a * d - b * c turns negative when just one axis is mirrored, which shows
        // the flip even where the arm's position does not change, as with scaleY = -1.
        Assert.Equal(sx * sy < 0 ? -1 : 1, MathF.Sign(s.bones[1].a * s.bones[1].d - s.bones[1].b * s.bones[1].c));
    }

    [Fact]
    public void SetSkin_on_a_fresh_skeleton_resolves_setup_attachments_through_the_skin()
    {
        var s = new Skeleton(SkelFixtures.Load());
        Assert.NotNull(s.FindSlot("body")!.attachment);          // default skin
        Assert.Null(s.FindSlot("hat")!.attachment);              // only in skins not yet set
        // With no earlier skin, SetSkin goes by the setup attachment names, so the hat slot finds
        // "hat" in red. The cape slot has no such name and stays empty although red contains a
        // cape.
        s.SetSkin("red");
        var hat = Assert.IsType<RegionAttachment>(s.FindSlot("hat")!.attachment);
        Assert.Equal(3, hat.TexType);
        Assert.Null(s.FindSlot("cape")!.attachment);             // no setup attachment name
    }

    [Fact]
    public void SetSkin_between_skins_swaps_attachments_that_came_from_the_old_skin()
    {
        var s = new Skeleton(SkelFixtures.Load());
        s.SetSkin("red");
        // The cape has to be attached by hand, and the name resolves because red is the current
        // skin.
        s.SetAttachment("cape", "cape");
        var cape = s.FindSlot("cape")!.attachment;
        // From one skin to another, a slot showing the old skin's attachment gets the new skin's
        // entry of the same name, if there is one.
        s.SetSkin("blue");
        Assert.Equal(4, s.FindSlot("hat")!.attachment!.TexType);
        Assert.Same(cape, s.FindSlot("cape")!.attachment);       // blue has no cape: kept
        Assert.NotNull(s.FindSlot("body")!.attachment);          // default-skin attachment untouched
        // The cast selects the overload that takes a skin object, as a bare null would not say
        // which one is meant. Clearing the skin leaves the current attachments in place.
        s.SetSkin((SkelSkin?)null);
        Assert.Null(s.skin);
        Assert.Equal(4, s.FindSlot("hat")!.attachment!.TexType);
    }

    [Fact]
    public void Skins_compose_and_copy_in_insertion_order()
    {
        var data = SkelFixtures.Load();
        var composed = new SkelSkin("dress");
        composed.AddSkin(data.FindSkin("red"));
        // Blue's hat has the same slot and name as red's, so it replaces that entry in its old
        // position and the order stays hat, cape. CopySkin stores a copy of the attachment, which
        // the NotSame check below confirms.
        composed.CopySkin(data.FindSkin("blue"));
        var entries = composed.GetEntries();
        Assert.Equal(new[] { "hat", "cape" }, entries.Select(e => e.name));
        Assert.Equal(4, entries[0].attachment.TexType);
        Assert.NotSame(data.FindSkin("blue")!.GetAttachment(1, "hat"), entries[0].attachment);
        // Slot 2 is the cape's; the result is true because an entry was there to remove.
        Assert.True(composed.RemoveAttachment(2, "cape"));
        Assert.Single(composed.GetEntries());
    }

    [Fact]
    public void Region_world_vertices_follow_the_bone_in_BL_UL_UR_BR_order_with_v_up_uvs()
    {
        var s = new Skeleton(SkelFixtures.Load());
        var atlas = new SkelAtlas();
        var page = new AtlasPage { name = "p", width = 100, height = 50 };
        atlas.pages.Add(page);
        var region = atlas.AddRegion(page, "body", 10, 5, 20, 10);
        s.UpdateWorldTransform();
        var body = (RegionAttachment)s.FindSlot("body")!.attachment!;
        // The fixture was loaded without an atlas, so region and UVs are filled in by hand.
        body.region = region;
        body.SetUVs(region.u, region.v, region.u2, region.v2, false);
        var world = new float[8];
        // Writing starts at index 0 with a stride of 2, so four corners fill the eight floats as
        // x, y pairs.
        body.ComputeWorldVertices(s.bones[0], world, 0, 2);
        // Offsets (-1,-1) (-1,1) (3,1) (3,-1) turned 90° about the root.
        Assert.Equal(new[] { 1f, -1, -1, -1, -1, 3, 1, 3 }, world.Select(v => MathF.Round(v, 4)));
        // On the 100 × 50 page u runs from 10/100 = 0.1 to 0.3, and v from 1 - 15/50 = 0.7 at the
        // bottom to 1 - 5/50 = 0.9 at the top.
        Assert.Equal(new[] { 0.1f, 0.7f, 0.1f, 0.9f, 0.3f, 0.9f, 0.3f, 0.7f }, body.uvs.Select(v => MathF.Round(v, 4)));
    }

    /// <summary>
    /// A weighted vertex is stored as an influence count followed by bone index, x, y and weight
    /// for each influence. Vertex 0 has two influences of weight 0.5, both at local (2, 0); vertex
    /// 1 has one, on the arm at (0, 4) with weight 1.
    /// </summary>
    private static (Skeleton, MeshAttachment, Slot) WeightedMesh()
    {
        var data = SkelFixtures.Load("""
        { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10, "rotation": 90 } ],
          "slots": [ { "name": "cloth", "bone": "root", "attachment": "cloth" } ],
          "skins": [ { "name": "default", "attachments": { "cloth": { "cloth": { "type": "mesh", "uvs": [0, 0, 1, 1], "triangles": [],
              "bones": [0, 1], "vertices": [2, 0, 2, 0, 0.5, 1, 2, 0, 0.5,   1, 1, 0, 4, 1] } } } } ] }
        """);
        var s = new Skeleton(data);
        s.UpdateWorldTransform();
        var slot = s.slots[0];
        return (s, (MeshAttachment)slot.attachment!, slot);
    }

    [Fact]
    public void Weighted_mesh_vertices_blend_bone_positions_by_weight_and_honour_remapping()
    {
        var (_, mesh, slot) = WeightedMesh();
        var world = new float[4];
        mesh.ComputeWorldVertices(slot, world);
        // Vertex 0: half of root·(2,0) = (2,0) and half of arm·(2,0) = (10,2). Vertex 1: arm·(0,4) = (6,0).
        Assert.Equal(new[] { 6f, 1, 6, 0 }, world.Select(v => MathF.Round(v, 4)));
        // With both indices mapped to the arm, vertex 0 takes both halves from (10, 2) and lands
        // there; vertex 1 followed the arm already and does not move.
        mesh.remappingBoneIdxs = new[] { 1, 1 };
        mesh.ComputeWorldVertices(slot, world);
        Assert.Equal(new[] { 10f, 2, 6, 0 }, world.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Unweighted_mesh_uses_the_slot_bone_and_maps_uvs_into_the_region()
    {
        var data = SkelFixtures.Load("""
        { "bones": [ { "name": "root", "x": 1, "y": 2 } ],
          "slots": [ { "name": "s", "bone": "root", "attachment": "m" } ],
          "skins": [ { "name": "default", "attachments": { "s": { "m": { "type": "mesh", "uvs": [0, 0, 1, 1, 0, 1], "triangles": [0, 1, 2], "vertices": [0, 0, 3, 4, 0, 4] } } } } ] }
        """);
        var s = new Skeleton(data);
        s.UpdateWorldTransform();
        var mesh = (MeshAttachment)s.slots[0].attachment!;
        var world = new float[6];
        mesh.ComputeWorldVertices(s.slots[0], world);
        // With no weights the vertices are local to the slot's bone at (1, 2), so (3, 4) becomes
        // (4, 6).
        Assert.Equal(new[] { 1f, 2, 4, 6, 1, 6 }, world.Select(v => MathF.Round(v, 4)));
        var page = new AtlasPage { width = 10, height = 10 };
        mesh.region = new SkelAtlas().AddRegion(page, "r", 0, 0, 5, 5);
        // UVs do not follow from setting the region alone; this call maps them. The region spans u
        // 0 to 0.5 and v 0.5 to 1, so a file UV of (0, 0) becomes (0, 0.5) and (1, 1) becomes
        // (0.5, 1).
        mesh.UpdateUVs();
        Assert.Equal(new[] { 0f, 0.5f, 0.5f, 1f, 0f, 1f }, mesh.uvs.Select(v => MathF.Round(v, 4)));
    }
}
