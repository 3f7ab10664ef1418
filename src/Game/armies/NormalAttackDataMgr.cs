using Engine.Core;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>Loads the normal-attack presentation records once and files them by id; Lua reads them and their behaviour trees.</summary>
public sealed class NormalAttackDataMgr
{
    public const string overview_path = "Data/NormalAttackData/NormalAttackDataList.assetbundle";

    private static NormalAttackDataMgr? s_Instance;
    public static int data_total_count;
    public static Dictionary<int, NormalAttackData> data_dic = new();
    private static ResItem? s_Item;

    public static NormalAttackDataMgr instance => s_Instance ??= new NormalAttackDataMgr();

    public static void LoadSetting()
    {
        TypeRegistry.RegisterAssembly(typeof(NormalAttackDataList).Assembly);
        ResManager.Instance.LoadRes(overview_path, OnLoaded, null, LoadPriority.Normal, false);
    }

    private static void OnLoaded(LoadResult result)
    {
        var item = result.item;
        if (item == null)
        {
            BaseLogger.Error("加载 NormalAttackDataList 失败");
            return;
        }
        if (item.content == null || item.res is not NormalAttackDataList list)
        {
            BaseLogger.Error("NormalAttackDataList asset为空");
            item.ReleaseRef();
            return;
        }
        data_total_count = list.data_list?.Count ?? 0;
        if (data_total_count == 0)
        {
            BaseLogger.Error("NormalAttackDataList为空");
            item.ReleaseRef();
            return;
        }
        // The records belong to the asset: its reference is held while they are filed.
        if (s_Item != null && !ReferenceEquals(s_Item, item)) s_Item.ReleaseRef();
        else if (ReferenceEquals(s_Item, item)) item.ReleaseRef();
        s_Item = item;
        foreach (var d in list.data_list!)
            if (d != null) data_dic[d.id] = d;
    }

    public NormalAttackData? GetNormalAttackData(int id) => data_dic.TryGetValue(id, out var d) ? d : null;

    public List<NormalAttackData> GetAllNormalAttackData() => new(data_dic.Values);

    /// <summary>Forgets the records and gives back the asset's reference (shut-down and soft restart).</summary>
    public static void Release()
    {
        data_dic.Clear();
        data_total_count = 0;
        s_Item?.ReleaseRef();
        s_Item = null;
        s_Instance = null;
    }
}
