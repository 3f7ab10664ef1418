/*
 * Loads worlds, camera sets and light sets from one data file into dictionaries keyed by id. The
 * base class drives the load, which Load starts, and ReadDataImpl parses the three counted lists
 * in order. Lookups for cameras and lights fall back to a default, while GetData returns null for
 * an unknown world. WriteFile produces the same layout, so any change to the format must be made
 * on both sides.
 */
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>The "KORV_WORLD" design data: worlds with their use layouts, camera and light parameter sets, and their built-in defaults.</summary>
public sealed class KorvWorldDataMgr : BaseDataMgr
{
    public const string BIN_NAME = "Data/KorvWorld/WorldParamData_World.assetbundle";
    public const string HEAD = "KORV_WORLD";

    private static KorvWorldDataMgr? s_Instance;

    public readonly Dictionary<int, KorvWorldData> data_dic = new();
    public readonly Dictionary<int, KorvWorldCameraData> camera_dic = new();
    public readonly Dictionary<int, KorvWorldLightData> light_dic = new();
    private KorvWorldCameraData? default_camera_data;
    private KorvWorldLightData? default_light_data;

    private KorvWorldDataMgr()
    {
        // Set before Init, so code reached from there that asks for the instance gets this object
        // and does not build a second one.
        s_Instance = this;
        Init();
    }

    /// <summary>
    /// The constructor stores the new object in s_Instance, which is why no assignment is needed
    /// here.
    /// </summary>
    public static KorvWorldDataMgr instance => s_Instance ?? new KorvWorldDataMgr();

    public static bool ExistsInstance => s_Instance != null;

    public static void DestroyInstance() => s_Instance = null;

    protected override void InitDataBase()
    {
        bin_name = BIN_NAME;
        DATA_HEAD_STR = HEAD;
        // WriteFile writes its version as a literal 1, so the two belong together.
        DATA_VERSION = 1;
        bin_header_mode = false;
    }

    protected override void ResetDataImpl() => data_dic.Clear();

    protected override void ReadDataImpl(BinaryReader br, int version)
    {
        data_dic.Clear();
        var worlds = Math.Max(br.ReadInt32(), 0);
        // 8 bytes is the smallest world: its id and a layout count of zero.
        DataReading.CheckCount(br, worlds, 8);
        for (var i = 0; i < worlds; i++)
        {
            var w = new KorvWorldData();
            w.readFile(br, version);
            data_dic[w.id] = w;
        }
        var cams = Math.Max(br.ReadInt32(), 0);
        // 33 bytes per camera: one int, seven floats and one bool.
        DataReading.CheckCount(br, cams, 33);
        for (var i = 0; i < cams; i++)
        {
            var c = new KorvWorldCameraData();
            c.readFile(br, version);
            camera_dic[c.camera_uid] = c;
        }
        var lights = Math.Max(br.ReadInt32(), 0);
        // 24 bytes per light: the uid, four colour floats and the light value.
        DataReading.CheckCount(br, lights, 24);
        for (var i = 0; i < lights; i++)
        {
            var l = new KorvWorldLightData();
            l.readFile(br, version);
            // As with worlds and cameras, a later entry with the same uid replaces the earlier
            // one.
            light_dic[l.light_uid] = l;
        }
    }

    /// <summary>Hands a delivered file to the reader as the bundle load would.</summary>
    internal void Deliver(Engine.Core.EngineObject? asset) => initBindataCallBack(asset);

    /// <summary>Starts a load whose answer is <paramref name="callback"/>; the base reader always answers.</summary>
    public void Load(Action? callback) => LoadFullData(callback, false);

    public KorvWorldData? GetData(int id) => data_dic.GetValueOrDefault(id);

    public bool IsDataExsit(int id) => data_dic.ContainsKey(id);

    public int GetDataNum() => data_dic.Count;

    /// <summary>
    /// Never null: an unknown uid gets the default set.
    /// </summary>
    public KorvWorldCameraData GetCameraData(int camera_uid) => camera_dic.GetValueOrDefault(camera_uid) ?? GetDefaultCameraData();

    /// <summary>
    /// Set 0 from the file is preferred over the built-in one. The first answer is kept, so later
    /// calls return the same object.
    /// </summary>
    public KorvWorldCameraData GetDefaultCameraData() =>
        default_camera_data ??= camera_dic.GetValueOrDefault(0) ?? new KorvWorldCameraData { camera_uid = 0, desc = "默认相机" };

    public KorvWorldLightData GetLightData(int light_uid) => light_dic.GetValueOrDefault(light_uid) ?? GetDefaultLightData();

    /// <summary>
    /// The built-in light carries uid 999, although the default is looked up under 0.
    /// </summary>
    public KorvWorldLightData GetDefaultLightData() =>
        default_light_data ??= light_dic.GetValueOrDefault(0) ?? new KorvWorldLightData { light_uid = 999, desc = "默认光照" };

    /// <summary>Writes a whole file (the tools' side).</summary>
    public static byte[] WriteFile(IEnumerable<KorvWorldData> worlds, IEnumerable<KorvWorldCameraData> cameras, IEnumerable<KorvWorldLightData> lights)
    {
        var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms);
        bw.Write(HEAD);
        bw.Write(1);
        // Each sequence is turned into a list once, so the count written matches the items that
        // follow even if the source is a lazy query.
        var wl = worlds.ToList();
        bw.Write(wl.Count);
        foreach (var w in wl) w.writeFile(bw);
        var cl = cameras.ToList();
        bw.Write(cl.Count);
        foreach (var c in cl) c.writeFile(bw);
        var ll = lights.ToList();
        bw.Write(ll.Count);
        foreach (var l in ll) l.writeFile(bw);
        bw.Flush();
        return ms.ToArray();
    }
}
