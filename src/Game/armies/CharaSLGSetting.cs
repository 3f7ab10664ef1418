using System.Collections;
using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;

namespace GameEngine.CharaSLG;

/// <summary>
/// The force animation settings: the ordered animation list (an animation's id is its 1-based position) with
/// its loop and keep flags, and the ids of the fifteen animations the code names.
/// </summary>
public sealed class CharaSLGSetting : DataAsset
{
    public const string res_path = "CharaSLGSetting.assetbundle";
    public const string BUILTIN_NAME = "CharaSLGSetting";

    public float UNIT_FORCE_MAX_PERCENT = 1;
    public AniSet[] aniList = [];

    [NonSerialized] private readonly Dictionary<string, int> aniDefineDict = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<int, string> aniIDDefineDict = new();

    private static CharaSLGSetting? s_Instance;

    public static int standAniID, runAniID, dieAniID, attack1AniID, attack2AniID, skillPreAniID, skillLoopAniID, skillEndAniID;
    public static int flyLoopAniID, flyDieAniID, flyUpAniID, hitBackAniID, dizzyAniID, moveAttackAniID, retreatAniID;

    /// <summary>The settings in use; the built-in resource (or an empty list) when none has loaded.</summary>
    public static CharaSLGSetting Instance
    {
        get
        {
            if (s_Instance == null || !IsAlive(s_Instance))
            {
                s_Instance = BuiltinResources.Load<CharaSLGSetting>(BUILTIN_NAME) ?? new CharaSLGSetting();
                s_Instance.Init();
            }
            return s_Instance;
        }
        set => s_Instance = value;
    }

    /// <summary>The settings in use, or none before any use (lower-case name kept for old callers).</summary>
    public static CharaSLGSetting? instance => s_Instance;

    /// <summary>A one-shot load of the settings bundle; the launcher waits on it. A failed load keeps the settings in use.</summary>
    public static IEnumerator LoadSetting()
    {
        TypeRegistry.RegisterAssembly(typeof(CharaSLGSetting).Assembly);
        var done = false;
        ResManager.Instance.SimLoadRes(res_path, asset =>
        {
            done = true;
            if (asset is not CharaSLGSetting setting)
            {
                EngineLog.Error("加载 SLGSetting 失败");
                return;
            }
            s_Instance = setting;
            setting.Init();
        }, false);
        while (!done) yield return null;
    }

    public void Init()
    {
        InitAni();
        standAniID = GetAniID("stand");
        runAniID = GetAniID("run");
        dieAniID = GetAniID("die");
        attack1AniID = GetAniID("attack1");
        attack2AniID = GetAniID("attack2");
        skillPreAniID = GetAniID("skill_pre");
        skillLoopAniID = GetAniID("skill_loop");
        skillEndAniID = GetAniID("skill_end");
        flyLoopAniID = GetAniID("fly_loop");
        flyDieAniID = GetAniID("fly_die");
        flyUpAniID = GetAniID("fly_up");
        hitBackAniID = GetAniID("hit");
        dizzyAniID = GetAniID("dizzy");
        moveAttackAniID = GetAniID("move_attack");
        retreatAniID = GetAniID("retreat");
    }

    // A repeated name keeps its first id; the id → name map holds every entry.
    public void InitAni()
    {
        aniDefineDict.Clear();
        aniIDDefineDict.Clear();
        var list = aniList ?? [];
        for (var i = 0; i < list.Length; i++)
        {
            var name = list[i]?.name ?? "";
            aniDefineDict.TryAdd(name, i + 1);
            aniIDDefineDict[i + 1] = name;
        }
    }

    public int GetAniID(string? name) => name != null && aniDefineDict.TryGetValue(name, out var id) ? id : 0;

    public string? GetAniName(int ani_id) => aniIDDefineDict.TryGetValue(ani_id, out var n) ? n : null;

    public bool IsLoopAni(int ani_id) => ani_id > 0 && ani_id <= (aniList?.Length ?? 0) && (aniList![ani_id - 1]?.loop ?? false);

    public bool IsKeepAni(int ani_id) => ani_id > 0 && ani_id <= (aniList?.Length ?? 0) && (aniList![ani_id - 1]?.keep ?? false);

    public static bool IsAttackAni(int ani_id) => ani_id == attack1AniID || ani_id == attack2AniID || ani_id == moveAttackAniID;

    public static bool IsMoveAni(int ani_id) => ani_id == moveAttackAniID || ani_id == runAniID || ani_id == retreatAniID;

    /// <summary>Forgets the settings in use (shut-down and tests); the next use loads the built-in ones again.</summary>
    public static void Release() => s_Instance = null;
}
