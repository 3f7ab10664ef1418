using System.Text.Json;
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>
/// The vein settings asset the game uses: colours per land type as arrays,
/// <c>{"lingMaiType", "desc", "tiling": [x, y], "offset": [x, y], "speed", "color_arr": [[r, g, b, a], ...],
/// "headColor_arr": [...]}</c> per record. A land type past a record's arrays shows white.
/// </summary>
public sealed class LingMaiSettingsNew : VeinSettingsAsset<LingMaiSettingsNew, LingMaiSettingNew>
{
    public const string res_path = "scene/lingmai/LingMaiSettingsNew.assetbundle";
    public const string builtin_path = "scene/lingmai/LingMaiSettingsNew";

    protected override string resPath => res_path;

    protected override string builtinPath => builtin_path;

    protected override void ReadColours(JsonElement e, LingMaiSettingNew record)
    {
        record.color_arr = e.TryGetProperty("color_arr", out var ca) ? ReadColors(ca) : null;
        record.headColor_arr = e.TryGetProperty("headColor_arr", out var ha) ? ReadColors(ha) : null;
    }

    private static Color[] ReadColors(JsonElement e) => e.EnumerateArray().Select(ReadColor).ToArray();

    protected override (Vector4 color, Vector4 head) StartColours(LingMaiSettingNew r) =>
        (r.color_arr is { Length: > 0 } ? r.color_arr[0] : Vector4.zero,
         r.headColor_arr is { Length: > 0 } ? r.headColor_arr[0] : Vector4.zero);

    protected override (Vector4 color, Vector4 head) LandColours(LingMaiSettingNew r, int landType) =>
        (r.color_arr != null && landType >= 0 && landType < r.color_arr.Length ? r.color_arr[landType] : Vector4.one,
         r.headColor_arr != null && landType >= 0 && landType < r.headColor_arr.Length ? r.headColor_arr[landType] : Vector4.one);
}
