using Engine.Animation;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Skeletal;

namespace Player;

/// <summary>
/// A scene built in code that shows what moves: the sample hero (body and head skeletons, skin "red") riding the
/// sample horse, a skill effect whose aura is sorted behind the riders and whose sparks and trail are sorted in
/// front, and the merge game's items falling into a box, colliding and merging under a Lua script. The player
/// runs it on a fixed time step and every random source is seeded, so a given frame looks the same on every run.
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
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5;
        camera.transform.position = new Vector3(0, 0, -10);
        camera.backgroundColor = Background;

        var white = Sprite.Create(Disc(4, false), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        Block("Ground", white, new Vector3(0, 0.1f, 0), new Vector3(6, 1.2f, 1), Ground, -20);

        // Riders: the horse runs, the hero's body sits on the saddle bone and the head on the body's neck bone.
        var horse = Model(content, "spineres/horse/horse", "Horse", new Vector3(-0.3f, 0.55f, 0), null, "run", 0);
        var body = Model(content, "spineres/hero/hero_body", "HeroBody", Vector3.zero, "red", "attack1", 10);
        var head = Model(content, "spineres/hero/hero_head", "HeroHead", Vector3.zero, "red", "attack1", 20);
        if (horse != null && body != null) Follow(body, horse, "saddle");
        if (body != null && head != null) Follow(head, body, "neck");

        SkillEffect(new Vector3(-0.1f, 2.1f, 0));
        MergeGame(white);
    }

    /// <summary>A sample skeleton from the built content as a world renderer, or null (logged) when it is missing.</summary>
    private static SkelRenderer? Model(string content, string model, string name, Vector3 position, string? skin, string animation, int order)
    {
        var file = model[(model.LastIndexOf('/') + 1)..];
        var bundlePath = model + "_spine.assetbundle";
        var cdn = Path.Combine(content, "cdn");
        var path = Directory.Exists(cdn)
            ? Directory.EnumerateFiles(cdn, file + "_spine.assetbundle", SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault()
            : null;
        var data = path == null ? null : Bundle.LoadFromFile(path)?.LoadAsset<SkelDataAsset>("assets/resources/" + file + "_skeletondata.asset");
        if (data == null)
        {
            EngineLog.Error($"[AnimDemo] no {bundlePath} under {cdn}");
            return null;
        }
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

    private static void Follow(SkelRenderer rider, SkelRenderer mount, string bone)
    {
        var f = rider.sceneObject.AddComponent<DemoBoneFollower>();
        f.target = mount;
        f.boneName = bone;
    }

    /// <summary>The skill effect: an additive aura behind the riders, sparks and an orbiting trail in front.</summary>
    private static void SkillEffect(Vector3 at)
    {
        var glow = Disc(32, true);
        var root = new SceneObject("SkillEffect");
        root.transform.position = at;

        var aura = Particles(root, "Aura", new Material(BuiltinShaders.Get(BuiltinShaders.ParticleAddName)!) { name = "aura", mainTexture = glow }, -10, 11);
        aura.main.startLifetime = new CurveValue(1.2f);
        aura.main.startSpeed = new CurveValue(0.3f, 0.8f);
        aura.main.startSize = new CurveValue(0.6f, 1.1f);
        aura.main.startColor = new GradientValue(new Color(1f, 0.5f, 0.1f, 0.35f));
        aura.emission.rateOverTime = new CurveValue(30);
        aura.shape.shapeType = ParticleShapeType.Circle;
        aura.shape.radius = 0.7f;
        aura.colorOverLifetime.enabled = true;
        aura.colorOverLifetime.color = new GradientValue(Fade(new Color(1f, 0.8f, 0.3f, 1f), new Color(1f, 0.2f, 0.05f, 1f)));

        var sparks = Particles(root, "Sparks", new Material(BuiltinShaders.particle) { name = "sparks", mainTexture = glow }, 30, 12);
        sparks.main.startLifetime = new CurveValue(0.6f, 1f);
        sparks.main.startSpeed = new CurveValue(1.5f, 2.5f);
        sparks.main.startSize = new CurveValue(0.12f, 0.22f);
        sparks.main.startColor = new GradientValue(new Color(1f, 1f, 0.7f, 1f));
        sparks.main.gravityModifier = new CurveValue(0.3f);
        sparks.emission.rateOverTime = new CurveValue(40);
        sparks.shape.shapeType = ParticleShapeType.Cone;
        sparks.shape.angle = 35;
        sparks.shape.radius = 0.1f;
        sparks.shape.rotation = new Vector3(-90, 0, 0);

        var tip = new SceneObject("TrailTip");
        tip.transform.SetParent(root.transform, false);
        var trail = tip.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.05f;
        trail.startWidth = 0.22f;
        trail.endWidth = 0f;
        trail.colorGradient = Fade(new Color(0.6f, 0.95f, 1f, 1f), new Color(0.2f, 0.4f, 1f, 1f));
        trail.material = new Material(BuiltinShaders.Get(BuiltinShaders.ParticleAddName)!) { name = "trail", mainTexture = Texture2D.white };
        trail.sortingOrder = 25;
        tip.AddComponent<DemoOrbit>().radius = 1.4f;
    }

    private static ParticleSystem Particles(SceneObject parent, string name, Material material, int order, uint seed)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = seed;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        var r = o.GetComponent<ParticleSystemRenderer>() ?? o.AddComponent<ParticleSystemRenderer>();
        r.material = material;
        r.sortingOrder = order;
        // Activated on the next frame, after its modules are set, so it starts playing with them.
        MainThread.Post(() => { if (EngineObject.IsAlive(o)) o.SetActive(true); });
        return ps;
    }

    /// <summary>The merge game: a box of static walls; the Lua script spawns, and merges equal items that touch.</summary>
    private static void MergeGame(Sprite white)
    {
        Block("BoxFloor", white, new Vector3(0, -4.7f, 0), new Vector3(5f, 0.3f, 1), BoxColour, 0, true);
        Block("BoxLeft", white, new Vector3(-2.4f, -3.2f, 0), new Vector3(0.3f, 3.2f, 1), BoxColour, 0, true);
        Block("BoxRight", white, new Vector3(2.4f, -3.2f, 0), new Vector3(0.3f, 3.2f, 1), BoxColour, 0, true);
        var board = new SceneObject("MergeBoard").AddComponent<MergeBoard>();
        board.itemSprite = Sprite.Create(Disc(64, false), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);
    }

    private static void Block(string name, Sprite sprite, Vector3 position, Vector3 size, Color colour, int order, bool solid = false)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.transform.localScale = size;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = colour;
        r.sortingOrder = order;
        if (solid) o.AddComponent<BoxCollider2D>();
    }

    private static Gradient Fade(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(from, 0), new GradientColorKey(to, 1)], [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        return g;
    }

    /// <summary>A white disc (soft-edged when <paramref name="soft"/>), or a white square for tiny sizes.</summary>
    internal static Texture2D Disc(int side, bool soft)
    {
        var tex = new Texture2D(side, side, TextureFormat.RGBA32, false) { name = soft ? "glow" : "disc" };
        var pixels = new Color32[side * side];
        var r = side / 2f;
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
            var a = side <= 4 ? 1f : soft ? Math.Clamp(1 - d, 0, 1) * Math.Clamp(1 - d, 0, 1) : Math.Clamp((1 - d) * r, 0, 1);
            pixels[y * side + x] = new Color32(255, 255, 255, (byte)(a * 255));
        }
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
