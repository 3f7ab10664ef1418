/*
 * Runs the sample skeletons through the content build and uses the resulting bundles as a game
 * would. WithSampleSkeletons copies the sources into a disposable fixture, ContentPipeline.Build
 * turns them into bundle bytes, and Load opens one from memory. The tests then pose a skeleton and
 * generate its mesh, listen for an animation event, or damage a source and expect the build to
 * fail. Working on a copy lets the last test edit a file without touching the repository's
 * content.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Tests.Content;
using Engine.Tests.UI;
using Xunit;

namespace Engine.Tests.Skeletal;

/// <summary>The sample skeletons as the content builder makes them, loaded back through the asset kinds.</summary>
public class SkeletonContentTests : UITestBase
{
    /// <summary>
    /// The caller owns the fixture and disposes it. GetFiles does not go into subfolders, so just
    /// the files directly in the source folder are copied.
    /// </summary>
    private static ContentFixture WithSampleSkeletons()
    {
        var fixture = new ContentFixture();
        var from = Path.Combine(ContentPipelineTests.RepositoryContent(), SkeletonStep.SourceFolder);
        foreach (var file in Directory.GetFiles(from))
            fixture.Write(SkeletonStep.SourceFolder + "/" + Path.GetFileName(file), File.ReadAllText(file));
        return fixture;
    }

    /// <summary>
    /// The leading slash makes the match begin at a whole path segment. Single throws when no
    /// output, or more than one, ends with the path.
    /// </summary>
    private static Bundle Load(ContentOutput output, string path) =>
        Bundle.LoadFromMemory(output.files.Single(f => f.Key.EndsWith("/" + path, StringComparison.Ordinal)).Value)!;

    [Theory]
    [InlineData("spineres/loading/loading", "idle", "default")]
    [InlineData("spineres/hero/hero_body", "attack1", "red")]
    [InlineData("spineres/hero/hero_head", "attack1", "red")]
    [InlineData("spineres/horse/horse", "run", "default")]
    public void Sample_models_load_with_the_names_the_game_derives_and_draw_from_their_pages(string model, string animation, string skin)
    {
        using var fixture = WithSampleSkeletons();
        var output = ContentPipeline.Build(fixture.source, ContentFixture.steps);
        // The asset names use the last path segment: "spineres/hero/hero_body" gives "hero_body"
        // and so "hero_body_skeletondata.asset".
        var name = model[(model.LastIndexOf('/') + 1)..];
        var bundle = Load(output, model + SkeletonStep.BundleSuffix);
        var data = bundle.LoadAsset<SkelDataAsset>("assets/resources/" + name + "_skeletondata.asset");
        var material = bundle.LoadAsset<Material>("assets/resources/" + name + "_material.mat");
        Assert.NotNull(data);
        Assert.NotNull(material!.mainTexture);

        var skeletonData = data!.GetSkeletonData()!;
        Assert.NotNull(skeletonData.FindAnimation(animation));
        Assert.NotNull(skeletonData.FindSkin(skin));
        var skeleton = new Skeleton(skeletonData);
        skeleton.SetSkin(skin);
        var state = new SkelAnimState(data.GetMixTable()!);
        state.SetAnimation(0, animation, true);
        // The order matters: Update moves the track time, Apply writes the pose to the bones, and
        // UpdateWorldTransform turns it into the world positions the mesh generator works from.
        state.Update(0.3f);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();

        // Every drawn attachment resolves to a region whose page carries a textured material.
        var generator = new SkelMeshGenerator();
        generator.Build(skeleton, 1, Color.white, false, null, true);
        // Assert.All passes on an empty list, so this guards the checks below against a skeleton
        // that draws nothing.
        Assert.NotEmpty(generator.triangles);
        Assert.All(generator.subDraws, s => Assert.NotNull(s.material?.mainTexture));
        Assert.All(generator.uv0, uv => Assert.InRange(uv.x, 0f, 1f));
    }

    [Fact]
    public void Body_and_head_share_the_hip_bone_and_fire_the_hit_event_in_attack1()
    {
        using var fixture = WithSampleSkeletons();
        var output = ContentPipeline.Build(fixture.source, ContentFixture.steps);
        foreach (var model in new[] { "hero_body", "hero_head" })
        {
            var data = Load(output, "spineres/hero/" + model + SkeletonStep.BundleSuffix)
                .LoadAsset<SkelDataAsset>("assets/resources/" + model + "_skeletondata.asset")!.GetSkeletonData()!;
            Assert.NotNull(data.FindBone("Hip"));
            var skeleton = new Skeleton(data);
            var state = new SkelAnimState(new SkelMixTable(data));
            var events = new List<string>();
            // The @ is needed because event is a C# keyword. The listener is added before the
            // animation starts, so no event can be missed.
            state.@event.Add((_, e) => events.Add(e.data.name));
            state.SetAnimation(0, "attack1", false);
            state.Update(0.5f);
            state.Apply(skeleton);
            // The list must hold exactly one name, so within the first 0.5 s the "hit" event fires
            // once, with no repeat and no other event beside it.
            Assert.Equal(new[] { "hit" }, events);
        }
    }

    [Theory]
    [InlineData("\"bone\": \"chest\"", "\"bone\": \"ghost\"", "$.slots[1].bone")]
    [InlineData("\"path\": \"tunic_blue\"", "\"path\": \"tunic_green\"", "path")]
    public void A_skeleton_the_reader_refuses_fails_the_build_naming_the_file_and_the_json_path(string from, string to, string expected)
    {
        using var fixture = WithSampleSkeletons();
        var file = Path.Combine(fixture.source, SkeletonStep.SourceFolder, "hero_body.skel.json");
        var text = File.ReadAllText(file);
        // Replace does nothing when the text is not found, and the build would then succeed for a
        // misleading reason; this shows first that the sample still contains the text.
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
        // During a build a refused skeleton has to stop the work with an exception; its message
        // must carry both the model name and the place in the JSON.
        var e = Assert.Throws<ContentBuildException>(() => ContentPipeline.Build(fixture.source, ContentFixture.steps));
        Assert.Contains("hero_body", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
