/*
 * Builds the sample dress-up bundles once, serves them before each test, and checks what
 * SkeletonTask composes from a cloth, a face, a hair and a cloud. Each test goes through Compose,
 * which starts one task and steps the engine until the task calls back or logs a failed load; the
 * test then reads slots, materials and bundle reference counts. DressUpCommonTool is static state
 * shared by tasks and tests, so it is released around each test. Tests that expect a count of zero
 * dispose their tasks and release the tool first, because both can hold a reference to the same
 * bundle.
 */
using Content.Build;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using Game.Tests.Content;
using GameEngine.CharaSLG;
using GameEngine.DressUp;

namespace Game.Tests.Armies;

/// <summary>
/// Dress-up compositions on the sample dress-up sets: the composed skeleton, its texture kinds and materials, the
/// tool's caches shared by a second task, and the bundle references every task and the caches give back.
/// </summary>
[Collection("Engine")]
public sealed class DressUpTests : ArmiesFixture
{
    private const string Cloth = DressUpContentStep.Cloth;
    private const string Cloud = DressUpContentStep.Cloud;
    /// <summary>
    /// Built adds this face set with 101_head_1 named as the slot it lacks, so a composition has
    /// one head slot with nothing to take and others that are replaced.
    /// </summary>
    private const string PartialFace = DressUpContentStep.Folder + "face_partial";
    private static readonly string FaceA = DressUpContentStep.Faces[0], FaceB = DressUpContentStep.Faces[1];
    private static readonly string HairA = DressUpContentStep.Hairs[0];

    /// <summary>
    /// The test runner makes a new instance for each test, so the pipeline output is kept in a
    /// static Lazy and built on first use. Keys are cut to start at "spineres/": a file
    /// "cdn/x/spineres/dress/a" is served as "spineres/dress/a", the form the tasks request. Two
    /// files that shorten to the same key would make ToDictionary throw.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> Built = new(() =>
        ContentPipeline.Build(SampleWordListTests.RepositoryContent(),
            [b => b.wordListCipher = GameEngine.WordFilter.WordListCipher.Encrypt, DressUpContentStep.Run,
             b => DressUpContentStep.AddFaceSet(b, PartialFace, 1, "101_head_1")])
            .files.Where(f => f.Key.StartsWith("cdn/", StringComparison.Ordinal) && f.Key.Contains("/spineres/dress/", StringComparison.Ordinal))
            .ToDictionary(f => f.Key[(f.Key.IndexOf("spineres/", StringComparison.Ordinal))..], f => f.Value));

    private readonly RectTransform _anchor;

    public DressUpTests()
    {
        // Cached assets outlive a test instance. Starting with a filled cache would change both
        // the requests made and the reference counts that the tests compare with exact numbers.
        DressUpCommonTool.Release();
        foreach (var (path, bytes) in Built.Value) Serve(path, bytes);
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        _anchor = (RectTransform)new SceneObject("dress", typeof(RectTransform)).transform;
        _anchor.SetParent(canvas.transform, false);
    }

    public override void Dispose()
    {
        // Released before the base teardown, so the cache gives its references back while the
        // fixture is still in place.
        DressUpCommonTool.Release();
        base.Dispose();
    }

    /// <summary>
    /// Reference counts and requested paths are compared in lower case, so the helpers lower the
    /// whole path. The failure log is matched against the path as it was passed in, without
    /// lowering.
    /// </summary>
    private static string Data(string part) => (part + SkeletonTask.DATA_SUFFIX).ToLowerInvariant();

    private static string Mat => (Cloth + SkeletonTask.MATERIAL_SUFFIX).ToLowerInvariant();

    /// <summary>
    /// The cloud needs two bundles: skeleton data like the other parts, and this texture, which has
    /// no part suffix.
    /// </summary>
    private static string CloudTex => (Cloud + ".assetbundle").ToLowerInvariant();

    /// <summary>
    /// The six bundles one composition holds: four skeleton data sets, the cloud texture and the
    /// material, which comes from the cloth alone.
    /// </summary>
    private static IEnumerable<string> AllPaths(string face, string hair) => [Data(Cloth), Data(face), Data(hair), Data(Cloud), CloudTex, Mat];

    /// <summary>
    /// Returns once the callback has run or a load failure is logged, within a limit of 200. The
    /// list gets one entry per callback, so comparing it with [true] checks for a single,
    /// successful call, while an empty list means the task never reported.
    /// </summary>
    private (SkeletonTask task, SpineObj obj, List<bool> told) Compose(string face, string hair)
    {
        var obj = new SpineObj("", _anchor, SpineObj.RenderTypeGraphic);
        var told = new List<bool>();
        var task = new SkeletonTask(_anchor, (o, ok) => { Assert.Same(obj, o); told.Add(ok); }, obj);
        task.SetParams(Cloth, face, hair, Cloud);
        task.StartLoad();
        RunUntil(() => told.Count > 0 || LoggedContains(SkeletonTask.DATA_FAILED), 200);
        return (task, obj, told);
    }

    /// <summary>
    /// Gives null for an attachment that is not a region or has no region, so a wrong attachment
    /// type shows up as a failed Assert.Same instead of a cast exception.
    /// </summary>
    private static Material? PageMaterial(SkelAttachment? a) => (a as RegionAttachment)?.region?.page.rendererObject;

    [Fact]
    public void The_composition_tags_face_and_hair_draws_them_from_the_task_material_and_gives_the_cloud_its_own_material()
    {
        var (task, obj, told) = Compose(FaceA, HairA);
        Assert.Equal([true], told);
        var g = task.m_skeletonGraphic!;
        Assert.Same(g, obj.skeletonGraphic);
        Assert.Same(g.animationState, obj.animationState);
        Assert.True(g.allowMultipleCanvasItems);
        var skeleton = g.skeleton!;
        Assert.Equal(SkeletonTask.CLOTH_SKIN, skeleton.skin!.name);
        var mat = task.m_material!;

        // Face, hair and torso share one material, so the material cannot tell them apart; TexType
        // does, with 1 for face, 2 for hair and 0 for the rest.
        foreach (var name in SkeletonTask.FaceSlots)
        {
            var a = skeleton.FindSlot(name)!.attachment!;
            Assert.Equal(1, a.TexType);
            Assert.Same(mat, PageMaterial(a));
        }
        foreach (var name in SkeletonTask.HairSlots)
        {
            var a = skeleton.FindSlot(name)!.attachment!;
            Assert.Equal(2, a.TexType);
            Assert.Same(mat, PageMaterial(a));
        }
        var torso = skeleton.FindSlot("torso")!.attachment!;
        Assert.Equal(0, torso.TexType);
        Assert.Same(mat, PageMaterial(torso));
        // Face and hair textures are their own pages, put into the task material under their properties.
        Assert.Same(((RegionAttachment)skeleton.FindSlot("101_head_2")!.attachment!).region!.page.texture, mat.GetTexture("_FaceTex"));
        Assert.Same(((RegionAttachment)skeleton.FindSlot("101_hair_3")!.attachment!).region!.page.texture, mat.GetTexture("_HairTex"));
        Assert.NotSame(mat.GetTexture("_FaceTex"), mat.GetTexture("_HairTex"));

        // The cloud also has TexType 0, but its texture is the main texture of a separate
        // material. That material must not carry the composition's face or hair texture.
        var cloud = skeleton.FindSlot("101_cloud_1")!.attachment!;
        Assert.Equal(0, cloud.TexType);
        var cloudMat = PageMaterial(cloud)!;
        Assert.NotSame(mat, cloudMat);
        Assert.Same(((RegionAttachment)cloud).region!.page.texture, cloudMat.mainTexture);
        Assert.NotSame(mat.GetTexture("_FaceTex"), cloudMat.GetTexture("_FaceTex"));
        Assert.NotSame(mat.GetTexture("_HairTex"), cloudMat.GetTexture("_HairTex"));

        // Drawn: the cloud, body, face and hair runs each go to the dress-up program.
        Engine.Step();
        var draws = ((RecordingRenderBackend)RenderSystem.installed!.backend).LastDrawStates.ToList();
        // The floor is two because the task material and the cloud material are both in use; on
        // failure the message lists each draw's object and shader.
        Assert.True(draws.Count(s => s.shader == "Skeletal/DressUp") >= 2, string.Join(", ", draws.Select(d => d.objectName + ":" + d.shader)));

        // A region attachment from a texture shows all of it through a material of its own.
        var tex = task.m_cloudTex!;
        var region = task.CreateRegionAttachmentByTexture(tex, "101_cloud_1")!;
        Assert.Equal("101_cloud_1", region.name);
        // The pairs read (0,0), (0,1), (1,1), (1,0): the four corners of the whole texture, with
        // no atlas cut-out.
        Assert.Equal([0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f], region.uvs);
        Assert.Equal((tex.width, tex.height), (region.region!.originalWidth, region.region.originalHeight));
        Assert.Same(tex, region.region.page.rendererObject!.mainTexture);
        Assert.NotSame(mat, region.region.page.rendererObject);
        Assert.Null(task.CreateRegionAttachmentByTexture(null, "x"));
        task.Dispose();
        obj.Dispose();
    }

    [Fact]
    public void A_slot_or_skin_the_source_lacks_keeps_the_dress_attachment_and_a_skin_swap_keeps_the_composed_parts()
    {
        var (task, _, told) = Compose(PartialFace, HairA);
        Assert.Equal([true], told);
        var skeleton = task.m_skeletonGraphic!.skeleton!;
        var plain = skeleton.FindSlot("101_head_1")!.attachment!;
        Assert.Equal(0, plain.TexType);                                   // the dress's own face, not replaced
        Assert.Equal(1, skeleton.FindSlot("101_head_2")!.attachment!.TexType);

        var hair = skeleton.FindSlot("101_hair_1")!.attachment;
        var torso = skeleton.FindSlot("torso")!.attachment;
        // The torso belongs to the dress and changes with the skin; the hair must stay the very
        // same attachment object, so a swap may not rebuild or drop composed parts.
        task.SetSkin("102_dress");
        Assert.NotSame(torso, skeleton.FindSlot("torso")!.attachment);
        Assert.Same(hair, skeleton.FindSlot("101_hair_1")!.attachment);
        // An unknown skin name leaves the current skin in place instead of clearing it.
        task.SetSkin("no_such_dress");
        Assert.Equal("102_dress", skeleton.skin!.name);
        task.Dispose();

        // A face set without the face skin (the hair set given as the face): logged, the dress keeps its face.
        var (wrong, _, toldWrong) = Compose(HairA, HairA);
        Assert.Equal([true], toldWrong);
        Assert.True(LoggedContains("no skin 101_face"));
        Assert.Equal(0, wrong.m_skeletonGraphic!.skeleton!.FindSlot("101_head_1")!.attachment!.TexType);
        Assert.Equal(2, wrong.m_skeletonGraphic.skeleton.FindSlot("101_hair_1")!.attachment!.TexType);
        wrong.Dispose();
    }

    [Fact]
    public void A_second_task_takes_cached_assets_requests_only_what_is_missing_and_every_reference_comes_back()
    {
        var (first, obj1, _) = Compose(FaceA, HairA);
        foreach (var p in AllPaths(FaceA, HairA)) Assert.True(Refs(p) >= 1, p);
        Assert.Equal(2, Refs(Data(Cloth)));                               // the task's and the cache's
        Assert.Equal(2, Refs(Mat));
        Assert.Equal(1, Refs(CloudTex));                                  // textures are not cached by the tool

        // Cleared so that the list holds the second task's requests alone. With cloth, hair, cloud
        // data and material cached, only the new face should remain.
        Fetch.Requested.Clear();
        var (second, obj2, told) = Compose(FaceB, HairA);
        Assert.Equal([true], told);
        Assert.Equal([Data(FaceB)], Fetch.Requested.Distinct().ToArray());
        Assert.Same(first.m_material, second.m_material);
        Assert.Same(first.m_clothDataAsset, second.m_clothDataAsset);
        Assert.Equal(2, Refs(Data(Cloth)));                               // no reference of the second task's own
        Assert.Equal(2, Refs(Mat));
        // Each task holds its own reference to the cloud texture, so two live tasks make two.
        Assert.Equal(2, Refs(CloudTex));

        first.Dispose();
        Assert.Equal(1, Refs(Data(Cloth)));                               // the cache still holds the shared data
        Assert.True(EngineObject.IsAlive(second.m_material!));
        second.Dispose();
        obj1.Dispose();
        obj2.Dispose();
        // Still 1 after the second task is gone, because that task took the cloth from the cache
        // without adding a reference. Only the tool's release brings it to 0.
        Assert.Equal(1, Refs(Data(Cloth)));
        DressUpCommonTool.Release();
        foreach (var p in AllPaths(FaceA, HairA).Append(Data(FaceB))) Assert.Equal(0, Refs(p));
        // The text says a reference count should not fall below 0. Searching for it catches a
        // reference given back twice, which a final count of 0 might not reveal.
        Assert.False(LoggedContains("资源引用计数不应该降低到0以下"));
    }

    [Fact]
    public void A_missing_bundle_is_logged_nothing_is_built_and_dispose_gives_back_or_cancels_every_request()
    {
        var missing = DressUpContentStep.Folder + "no_such_face";
        ServeFailing(Data(missing));
        var (task, _, told) = Compose(missing, HairA);
        // Extra frames give a late callback the chance to appear; a failed load is expected to be
        // logged and not reported as false.
        Frames(5);
        Assert.Empty(told);
        Assert.True(LoggedContains(SkeletonTask.DATA_FAILED + missing + SkeletonTask.DATA_SUFFIX));
        Assert.Null(task.m_skeletonGraphic);
        task.Dispose();
        DressUpCommonTool.Release();
        foreach (var p in AllPaths(FaceA, HairA)) Assert.Equal(0, Refs(p));

        // Disposed while its requests are still out: they are withdrawn and nothing is kept when bundles arrive.
        var late = new SkeletonTask(_anchor, (_, _) => Assert.Fail("a disposed task must not call back"), null);
        late.SetParams(Cloth, FaceA, HairA, Cloud);
        late.StartLoad();
        // Disposed before any frame has run, so the requests are still open. The 20 frames that
        // follow give the bundles time to arrive.
        late.Dispose();
        Frames(20);
        DressUpCommonTool.Release();
        foreach (var p in AllPaths(FaceA, HairA)) Assert.Equal(0, Refs(p));
    }

    [Fact]
    public void Ten_soft_restarts_leave_no_growth()
    {
        void OneRound(int i)
        {
            // The hero screen composes twice (the head swap), closes, and the soft restart releases the tool.
            var (first, obj1, _) = Compose(FaceA, HairA);
            first.Dispose();
            obj1.Dispose();
            // Even rounds swap to the other face and odd rounds compose the same face again, so
            // both a partly cached and a fully cached second task are covered.
            var (second, obj2, told) = Compose(i % 2 == 0 ? FaceB : FaceA, HairA);
            Assert.Equal([true], told);
            second.Dispose();
            obj2.Dispose();
            DressUpCommonTool.Release();
            Engine.Step();
        }

        // Round 0 is a warm-up: objects that are created once and then stay are already in the
        // baseline, so any later difference is growth per round.
        OneRound(0);
        var objects = SceneObject.FindAll<Transform>(true).Length;
        for (var i = 1; i <= 10; i++)
        {
            OneRound(i);
            Assert.Equal(objects, SceneObject.FindAll<Transform>(true).Length);
            foreach (var p in AllPaths(FaceA, HairA).Append(Data(FaceB))) Assert.Equal(0, Refs(p));
            Assert.Equal(0, DressUpCommonTool.instance.cachedCount);
            Assert.Empty(DressUpCommonTool.instance.heldPaths);
        }
        Assert.False(LoggedContains("资源引用计数不应该降低到0以下"));
    }
}
