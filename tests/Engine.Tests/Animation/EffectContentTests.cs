/*
 * Builds real template sources from the repository through the content pipeline, loads the
 * resulting bundle from memory and checks the instantiated objects. One test covers the skill
 * effect's child order, materials, sorting orders, particles and trail; the other drops the merge
 * items onto a floor. Both run on the stepped engine, so particle counts and resting heights
 * follow from the number of frames.
 */
using Content.Build;
using Engine.Animation;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Content;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

/// <summary>The sample skill effect and merge items, built from their template sources and copied into a scene.</summary>
public sealed class EffectContentTests : EngineTestBase
{
    /// <summary>
    /// Copies just one template into a temporary content folder, so the pipeline builds nothing
    /// else from the repository. The bundle is loaded from the output bytes in memory. Single
    /// throws unless exactly one output matches, and the leading slash keeps a longer name with the
    /// same ending from matching.
    /// </summary>
    private static Bundle Build(string templateFile, string bundlePath)
    {
        using var fixture = new ContentFixture();
        var file = Path.Combine(ContentPipelineTests.RepositoryContent(), TemplateStep.SourceFolder, templateFile);
        fixture.Write(TemplateStep.SourceFolder + "/" + templateFile, File.ReadAllText(file));
        var output = ContentPipeline.Build(fixture.source, ContentFixture.steps);
        // The component types must be registered before the caller instantiates a template that
        // uses them.
        foreach (var a in new[] { typeof(ParticleSystem), typeof(SpriteRenderer), typeof(Body2D) }) TypeRegistry.RegisterAssembly(a.Assembly);
        return Bundle.LoadFromMemory(output.files.Single(f => f.Key.EndsWith("/" + bundlePath, StringComparison.Ordinal)).Value)!;
    }

    [Fact]
    public void The_skill_effect_has_its_tinted_glow_first_detail_children_and_plays_sorted_behind_and_in_front()
    {
        var bundle = Build("skill_slash.template.json", "effect/skill/skill_slash.assetbundle");
        var fx = bundle.LoadAsset<Template>("skill_slash")!.Instantiate();
        // The order is compared too, since the checks below take the glow as child 0.
        Assert.Equal(new[] { "glow", "H", "M" }, Enumerable.Range(0, fx.transform.childCount).Select(i => fx.transform.GetChild(i).name));
        var glow = fx.transform.GetChild(0).GetComponent<ParticleSystemRenderer>()!;
        Assert.True(glow.sharedMaterial!.HasProperty("_TintColor"));
        Assert.Equal(new Color(0.5f, 0.3f, 0.12f, 0.5f), glow.sharedMaterial.GetColor("_TintColor"));
        Assert.NotNull(glow.sharedMaterial.mainTexture);
        Assert.Equal(-10, glow.sortingOrder);
        var sparks = fx.transform.Find("H/sparks")!;
        Assert.Equal(30, sparks.GetComponent<ParticleSystemRenderer>()!.sortingOrder);
        Assert.Single(sparks.GetComponents<ParticleSystemRenderer>());
        var trail = fx.transform.Find("M/trail")!.GetComponent<TrailRenderer>()!;
        Assert.Equal(25, trail.sortingOrder);
        Assert.Equal(0.5f, trail.time);

        engine.StepFrames(30);
        Assert.InRange(glow.GetComponent<ParticleSystem>()!.particleCount, 10, 20);   // 30 a second for half a second
        Assert.True(sparks.GetComponent<ParticleSystem>()!.particleCount > 0);
        // A trail only grows when its object moves, so the effect is shifted 0.2 per frame. Ten
        // frames take about 0.17 s, well inside the trail time of 0.5 s.
        for (var i = 0; i < 10; i++)
        {
            fx.transform.position += new Vector3(0.2f, 0, 0);
            engine.StepFrames(1);
        }
        Assert.True(trail.positionCount >= 5, $"trail points {trail.positionCount}");
    }

    [Fact]
    public void Merge_items_grow_by_level_and_fall_onto_the_floor_as_dynamic_circles()
    {
        var bundle = Build("asset_fruit.template.json", "model/rigidobj/asset_package/asset_fruit.assetbundle");
        // The floor is centred on the origin and 1 high, so its top is at y = 0.5.
        var floor = new SceneObject("floor").AddComponent<BoxCollider2D>();
        floor.size = new Vector2(20, 1);
        var radii = new List<float>();
        var items = new List<SceneObject>();
        for (var level = 1; level <= 11; level++)
        {
            var item = bundle.LoadAsset<Template>(level.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Instantiate();
            // Places the items side by side from x = −8.3 to 8.7, all above the floor, which spans
            // −10 to 10.
            item.transform.position = new Vector3(-10 + level * 1.7f, 3, 0);
            var circle = item.GetComponent<CircleCollider2D>()!;
            var sprite = item.GetComponent<SpriteRenderer>()!.sprite!;
            Assert.Equal(2 * circle.radius, sprite.bounds.size.x, 2);   // the picture covers the collider
            Assert.Equal(BodyKind2D.Dynamic, item.GetComponent<Body2D>()!.bodyType);
            radii.Add(circle.radius);
            items.Add(item);
        }
        // Equal to its sorted self means the radii never shrink; the distinct count below also
        // rules out two equal levels.
        Assert.Equal(radii.Order(), radii);
        Assert.Equal(radii.Count, radii.Distinct().Count());
        engine.StepFrames(180);
        // After 3 s each circle must rest with its centre one radius above the floor's top.
        for (var i = 0; i < items.Count; i++)
            Assert.Equal(0.5f + radii[i], items[i].transform.position.y, 1);
    }
}
