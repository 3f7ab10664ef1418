using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Skeletal;

namespace Player.Demos;

/// <summary>
/// A scene built in code that shows what moves: the sample hero (body and head skeletons, skin "red") riding the
/// sample horse, a skill effect whose aura is sorted behind the riders and whose sparks and trail are sorted in
/// front, and the merge mini-game's items falling into a box, colliding and merging. The player runs it on a fixed
/// time step and every random source is seeded, so a given frame looks the same on every run.
/// </summary>
public static class AnimDemoScene
{
    public const string Name = "anim-demo";
    public static readonly Color Background = new(0.55f, 0.75f, 0.95f, 1f);
    public static readonly Color Ground = new(0.35f, 0.6f, 0.3f, 1f);
    public static readonly Color BoxColour = new(0.3f, 0.25f, 0.22f, 1f);

    public static void Register(string content) => Scenes.Register(Name, _ => Build(content));

    private static void Build(string content)
    {
        // The sample templates use these assemblies' components; they may not be loaded before the first use.
        foreach (var a in new[] { typeof(Engine.Animation.ParticleSystem), typeof(Body2D), typeof(SpriteRenderer) })
            TypeRegistry.RegisterAssembly(a.Assembly);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5;
        camera.transform.position = new Vector3(0, 0, -10);
        camera.backgroundColor = Background;

        var white = Sprite.Create(White(4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        Block("Ground", white, new Vector3(0, 0.1f, 0), new Vector3(6, 1.2f, 1), Ground, -20);

        // Riders: the horse runs, the hero's body sits on the saddle bone and the head on the body's neck bone.
        var horse = Model(content, "spineres/horse/horse", "Horse", new Vector3(-0.3f, 0.55f, 0), null, "run", 0);
        var body = Model(content, "spineres/hero/hero_body", "HeroBody", Vector3.zero, "red", "attack1", 10);
        var head = Model(content, "spineres/hero/hero_head", "HeroHead", Vector3.zero, "red", "attack1", 20);
        if (horse != null && body != null) Follow(body, horse, "saddle");
        if (body != null && head != null) Follow(head, body, "neck");

        SkillEffect(content, new Vector3(-0.1f, 2.1f, 0));
        MergeGame(content, white);
    }

    /// <summary>A sample skeleton from the built content as a world renderer, or null (logged) when it is missing.</summary>
    private static SkelRenderer? Model(string content, string model, string name, Vector3 position, string? skin, string animation, int order)
    {
        var file = model[(model.LastIndexOf('/') + 1)..];
        var data = LoadBundle(content, model + "_spine.assetbundle")?.LoadAsset<SkelDataAsset>("assets/resources/" + file + "_skeletondata.asset");
        if (data == null) return null;
        var o = new SceneObject(name);
        o.transform.position = position;
        var r = o.AddComponent<SkelRenderer>();
        r.skeletonDataAsset = data;
        r.initialSkinName = skin;
        r.pmaVertexColors = false;
        r.rendererOrder = order;
        r.Initialize(true);
        r.state?.SetAnimation(0, animation, true);
        return r;
    }

    /// <summary>A bundle of the built content (found by its file name under cdn/), or null with an error logged.</summary>
    private static Bundle? LoadBundle(string content, string path) => ContentFiles.LoadBundle(content, path, "[AnimDemo]");

    private static void Follow(SkelRenderer rider, SkelRenderer mount, string bone)
    {
        var f = rider.sceneObject.AddComponent<DemoBoneFollower>();
        f.target = mount;
        f.boneName = bone;
    }

    /// <summary>The sample skill effect: its glow is sorted behind the riders, its sparks ("H") and trail ("M") in front.</summary>
    private static void SkillEffect(string content, Vector3 at)
    {
        var template = LoadBundle(content, "effect/skill/skill_slash.assetbundle")?.LoadAsset<Template>("skill_slash");
        if (template == null) return;
        var fx = template.Instantiate();
        fx.transform.position = at;
        fx.transform.Find("M/trail")?.sceneObject.AddComponent<DemoOrbit>();
    }

    /// <summary>The merge game on the game's merge types, with a box of static walls.</summary>
    private static void MergeGame(string content, Sprite white) => DemoMergeGame.Build(content, white, BoxColour);

    private static void Block(string name, Sprite sprite, Vector3 position, Vector3 size, Color colour, int order)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.transform.localScale = size;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = colour;
        r.sortingOrder = order;
    }

    /// <summary>A plain white square texture.</summary>
    private static Texture2D White(int side)
    {
        var tex = new Texture2D(side, side, TextureFormat.RGBA32, false) { name = "white block" };
        var pixels = new Color32[side * side];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        tex.SetPixels32(pixels);
        tex.Apply(false);
        return tex;
    }
}

/// <summary>Keeps its object on a bone of another skeleton (bone world position through the target's transform).</summary>
public sealed class DemoBoneFollower : Behaviour
{
    public SkelRenderer? target;
    public string boneName = "";

    protected override void LateUpdate()
    {
        var bone = target?.skeleton?.FindBone(boneName);
        if (bone == null) return;
        var p = target!.transform.TransformPoint(new Vector3(bone.worldX, bone.worldY, 0));
        transform.position = new Vector3(p.x, p.y, transform.position.z);
    }
}

/// <summary>Circles its parent by frame number.</summary>
public sealed class DemoOrbit : Behaviour
{
    public float radius = 1;

    protected override void Update()
    {
        var a = Time.frameCount * 0.12f;
        transform.localPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius * 0.45f, 0);
    }
}
