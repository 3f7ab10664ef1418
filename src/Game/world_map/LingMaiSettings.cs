using System.Text.Json;
using Engine.Mathematics;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The older vein settings asset, kept beside <see cref="LingMaiSettingsNew"/> and not used by the game: the same
/// operations, with nine fixed colour pairs per record, <c>{"lingMaiType", "desc", "tiling", "offset", "speed",
/// "color", "headColor", "color2", "headColor2", ... "color9", "headColor9"}</c>, colours as [r, g, b, a]. A land
/// type without a pair is logged and shows the first pair.
/// </summary>
public sealed class LingMaiSettings : VeinSettingsAsset<LingMaiSettings, LingMaiSetting>
{
    public const string res_path = "scene/lingmai/LingMaiSettings.assetbundle";
    public const string builtin_path = "scene/lingmai/LingMaiSettings";

    protected override string resPath => res_path;

    protected override string builtinPath => builtin_path;

    protected override void ReadColours(JsonElement e, LingMaiSetting r)
    {
        Color C(string key) => e.TryGetProperty(key, out var v) ? ReadColor(v) : default;
        r.color = C("color"); r.headColor = C("headColor");
        r.color2 = C("color2"); r.headColor2 = C("headColor2");
        r.color3 = C("color3"); r.headColor3 = C("headColor3");
        r.color4 = C("color4"); r.headColor4 = C("headColor4");
        r.color5 = C("color5"); r.headColor5 = C("headColor5");
        r.color6 = C("color6"); r.headColor6 = C("headColor6");
        r.color7 = C("color7"); r.headColor7 = C("headColor7");
        r.color8 = C("color8"); r.headColor8 = C("headColor8");
        r.color9 = C("color9"); r.headColor9 = C("headColor9");
    }

    protected override (Vector4 color, Vector4 head) StartColours(LingMaiSetting r) => LandColours(r, 0);

    protected override (Vector4 color, Vector4 head) LandColours(LingMaiSetting r, int landType)
    {
        var (color, head) = r.Pair(landType);
        return (color, head);
    }

    protected override int CheckLandType(int landType)
    {
        if (landType is >= 0 and <= 8) return landType;
        BaseLogger.Error(string.Format("[SetLingMaiLandTypeColors] 未实现的地貌类型：{0}，使用草地地貌颜色", landType));
        return 0;
    }
}
