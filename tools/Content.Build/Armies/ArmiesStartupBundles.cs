/*
 * Pairs each start-up bundle's path with a callback that fills it from a BundleWriter. Nothing is
 * built until a callback runs: the settings callback turns the Animations table into JSON, the
 * frame-data callback serialises the sample models, and the normal-attack callback assembles
 * nested behaviour trees. Node and Curve are the building blocks of those trees, and NormalAttacks
 * combines them into records.
 */
using System.Text.Json.Nodes;
using Engine.Mathematics;

namespace Content.Build;

/// <summary>
/// The armies' design data loaded at start-up: the force animation settings (a data asset), the frame-animation
/// data file and the normal-attack presentation data.
/// </summary>
public static class ArmiesStartupBundles
{
    public const string SettingPath = "charaslgsetting.assetbundle";
    public const string SettingType = "GameEngine.CharaSLG.CharaSLGSetting";
    public const string FrameDataPath = "data/slgani/slganiparamdata.assetbundle";
    public const string NormalAttackPath = "data/normalattackdata/normalattackdatalist.assetbundle";
    public const string NormalAttackType = "GameEngine.CharaSLG.NormalAttackDataList";

    /// <summary>The fifteen animations the client names, in id order, with their loop and keep flags.</summary>
    public static readonly (string Name, string Desc, bool Loop, bool Keep)[] Animations =
    [
        ("stand", "待机", true, false), ("run", "移动", true, false), ("die", "死亡", false, true), ("attack1", "攻击1", false, false),
        ("attack2", "攻击2", false, false), ("skill_pre", "技能前摇", false, false), ("skill_loop", "技能循环", true, false),
        ("skill_end", "技能结束", false, false), ("fly_loop", "击飞循环", true, false), ("fly_die", "击飞死亡", false, true),
        ("fly_up", "击飞", false, false), ("hit", "受击", false, false), ("dizzy", "眩晕", true, false),
        ("move_attack", "移动攻击", true, false), ("retreat", "撤退", true, false),
    ];

    /// <summary>The sample frame models: 1001 a soldier, 1002 an archer, each with idle, run and attack1.</summary>
    public static FrameAniDataWriter FrameData() => new FrameAniDataWriter()
        .Add(FrameAniDataWriter.Grid(1001, 32, 64, ("idle", 2), ("run", 4), ("attack1", 3)))
        .Add(FrameAniDataWriter.Grid(1002, 32, 64, ("idle", 2), ("run", 4), ("attack1", 3)));

    /// <summary>
    /// The list is created once, but the JSON and bytes are made anew on each callback run. That
    /// matters because a JsonNode can belong to only one parent and so cannot be handed out twice.
    /// </summary>
    public static IReadOnlyList<(string Path, Action<BundleWriter> Fill)> Bundles { get; } =
    [
        (SettingPath, w =>
        {
            var list = new JsonArray();
            // The entries carry no id, so their position in the array is what preserves the
            // table's order; reordering Animations changes the output's meaning.
            foreach (var (name, desc, loop, keep) in Animations)
                list.Add(new JsonObject { ["name"] = name, ["desc"] = desc, ["loop"] = loop, ["keep"] = keep });
            w.AddData("charaslgsetting", SettingType, new JsonObject { ["UNIT_FORCE_MAX_PERCENT"] = 1.0, ["aniList"] = list });
        }),
        (FrameDataPath, w => w.AddBytes("slganiparamdata", FrameData().Build())),
        (NormalAttackPath, w => w.AddData("normalattackdatalist", NormalAttackType, NormalAttacks())),
    ];

    /// <summary>
    /// Keys are written in the order given, with the last two CurveKey arguments left at zero.
    /// </summary>
    private static JsonObject Curve(params (float t, float v)[] keys) =>
        AnimCurve.ToJson(new AnimCurve(keys.Select(k => new CurveKey(k.t, k.v, 0, 0)).ToArray())).AsObject();

    /// <summary>
    /// The fifth positional argument is the finish node, not a child, which is how the wait node in
    /// Swing ends up under the animation's "finish_behavior". Optional parts are left out entirely:
    /// Node(7, 550) yields just a start time and a type. The sub-object is written only when both
    /// it and its key name are given.
    /// </summary>
    private static JsonObject Node(int type, int start, JsonObject? sub = null, string? subName = null, JsonObject? finish = null, params JsonObject[] children)
    {
        var n = new JsonObject { ["start_time"] = start, ["behavior_type"] = type };
        if (sub != null && subName != null) n[subName] = sub;
        if (finish != null) n["finish_behavior"] = finish;
        if (children.Length > 0) n["active_behavior_list"] = new JsonArray(children);
        return n;
    }

    /// <summary>
    /// Sample attacks: 101 (a swing: root → animation with its finish, the hit effect and the hit), 201 (a shot:
    /// animation, missile, hit-back on curves, hit), and two records under 305 of which the second is kept.
    /// </summary>
    public static JsonObject NormalAttacks()
    {
        // A function rather than a shared value, because two records use this tree and adding one
        // JsonNode to a second parent throws.
        JsonObject Swing() => Node(-1, 0, children:
        [
            Node(3, 0, new JsonObject { ["ani_name"] = "attack1", ["ani_spd"] = 100 }, "ani_data", Node(9, 0, new JsonObject { ["wait_time"] = 200 }, "wait_data")),
            Node(1, 250, new JsonObject { ["effect"] = "hit_spark", ["show_time"] = 600 }, "sfx_data"),
            Node(7, 250, new JsonObject { ["no_trigger"] = 0 }, "damage_data"),
        ]);
        // The times depend on each other: the missile starts at 150 and flies for 400, so the
        // hit-back and the hit both start at 150 + 400 = 550. Change them together.
        JsonObject Shot() => Node(-1, 0, children:
        [
            Node(3, 0, new JsonObject { ["ani_name"] = "attack1" }, "ani_data"),
            Node(2, 150, new JsonObject { ["effect"] = "arrow", ["hit_effect"] = "hit_spark", ["fly_time"] = 400, ["power"] = 1.5 }, "missle_data"),
            Node(4, 550, new JsonObject { ["hitback_curve_z"] = Curve((0, 0), (0.5f, 1.2f), (1, 0)), ["hitback_curve_y"] = Curve((0, 0), (1, 0)) }, "hitback_data"),
            Node(7, 550),
        ]);
        // The type comes from integer division of the id: 101 gives 1, 201 gives 2 and 305 gives
        // 3. The tree passed in becomes owned by the record.
        JsonObject Record(int id, string desc, JsonObject tree) => new()
        {
            ["id"] = id, ["type"] = id / 100, ["desc"] = desc,
            ["effect_list"] = new JsonArray(new JsonObject
            {
                ["atk_ani"] = "attack1", ["hit_effect"] = "hit_spark",
                ["hitback_data"] = new JsonObject { ["hitback_y_curve"] = Curve((0, 0), (0.5f, 0.6f), (1, 0)), ["hitback_z_curve"] = Curve((0, 0), (1, 1)) },
                ["behaviorList"] = new JsonArray(tree),
            }),
        };
        return new JsonObject
        {
            ["data_list"] = new JsonArray(Record(101, "近战", Swing()), Record(201, "远程", Shot()), Record(305, "旧", Swing()), Record(305, "新", Shot())),
        };
    }
}
