using System.Text.Json.Nodes;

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

    public static IReadOnlyList<(string Path, Action<BundleWriter> Fill)> Bundles { get; } =
    [
        (SettingPath, w =>
        {
            var list = new JsonArray();
            foreach (var (name, desc, loop, keep) in Animations)
                list.Add(new JsonObject { ["name"] = name, ["desc"] = desc, ["loop"] = loop, ["keep"] = keep });
            w.AddData("charaslgsetting", SettingType, new JsonObject { ["UNIT_FORCE_MAX_PERCENT"] = 1.0, ["aniList"] = list });
        }),
        (FrameDataPath, w => w.AddBytes("slganiparamdata", FrameData().Build())),
    ];
}
