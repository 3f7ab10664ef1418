/*
 * Keeps an indexed list of light presets and one current colour and value. Init or SetDNLightParam
 * must fill the list before SetDNLightType can pick from it. That call either publishes the preset
 * at once or records a start and a destination, after which Update has to be called with the
 * elapsed time to move the current values along. Both ways end in Publish, which writes the shader
 * globals and raises the event. The state is static, so it lasts until Release.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Plugins.Base;
using Plugins.Event;

namespace GameEngine.SceneNS;

/// <summary>
/// Day and night light presets (environment colour, light value in hundredths) published to every shader as
/// "_EnvColor" and "_DNLight" with the host event "DNLight_Change"; a switch applies at once or blends over
/// time in <see cref="Update"/>.
/// </summary>
public static class DNLightMgr
{
    public const float DN_CHANGE_TIME = 2.0f;
    public const string EnvColorName = "_EnvColor";
    public const string DNLightName = "_DNLight";
    public const string ChangeEvent = "DNLight_Change";

    private static int _dn_light_type = 1;
    private static readonly List<Color> _dn_light_colors = new();
    private static readonly List<int> _dn_light_values = new();
    private static float _change_time = 2;
    private static bool _is_dn_change;
    private static float _dn_change_timer;
    private static Color _cur_dn_color, _start_dn_color, _dest_dn_color;
    /// <summary>
    /// The −1 marks that nothing has been published, which makes the first switch skip the blend.
    /// </summary>
    private static int _cur_dn_value = -1;
    private static int _start_dn_value, _dest_dn_value;

    /// <summary>
    /// Refills presets 0 to 3 but publishes nothing, so a SetDNLightType call is still needed to
    /// show one.
    /// </summary>
    public static void Init()
    {
        _dn_light_colors.Clear();
        _dn_light_values.Clear();
        Add(new Color(0.22f, 0.31f, 0.5f, 1), 50);
        Add(new Color(1, 1, 1, 1), 0);
        Add(new Color(0.32f, 0.5f, 0.2f, 1), 80);
        Add(new Color(0.22f, 0.31f, 0.5f, 1), 100);
    }

    private static void Add(Color c, int v)
    {
        _dn_light_colors.Add(c);
        _dn_light_values.Add(v);
    }

    public static int GetDNLightType() => _dn_light_type;

    /// <summary>The colour last published.</summary>
    public static Color currentColor => _cur_dn_color;

    /// <summary>The value last published, in hundredths; −1 before anything was.</summary>
    public static int currentValue => _cur_dn_value;

    public static bool isBlending => _is_dn_change;

    public static void SetDNLightParam(int dn_type, Color light_color, int light_value)
    {
        var n = _dn_light_colors.Count;
        // An index equal to the count appends, so the list never gets gaps: with the four presets
        // of Init, 4 adds a fifth and 5 is refused.
        if (dn_type > n || dn_type < 0)
        {
            BaseLogger.Error("SetDNLightParam Err:{0}", dn_type);
            return;
        }
        if (dn_type == n) Add(light_color, light_value);
        else
        {
            _dn_light_colors[dn_type] = light_color;
            _dn_light_values[dn_type] = light_value;
        }
        // Editing the active preset reapplies it, with the default blend time if something was
        // published before.
        if (dn_type == _dn_light_type) SetDNLightType(dn_type);
    }

    public static void SetDNLightType(int dn_type) => SetDNLightType(dn_type, DN_CHANGE_TIME);

    public static void SetDNLightType(int dn_type, float lerp_time)
    {
        if (dn_type < 0 || dn_type >= _dn_light_colors.Count)
        {
            BaseLogger.Error("SetDNLightType Err:{0}", dn_type);
            return;
        }
        _dn_light_type = dn_type;
        if (lerp_time > 0 && _cur_dn_value != -1)
        {
            _is_dn_change = true;
            _change_time = lerp_time;
            _dn_change_timer = 0;
            // Starting from the current values lets a switch made in mid-blend carry on from the
            // colour last published, without a jump back to a preset.
            _start_dn_color = _cur_dn_color;
            _start_dn_value = _cur_dn_value;
            _dest_dn_color = _dn_light_colors[dn_type];
            _dest_dn_value = _dn_light_values[dn_type];
            return;
        }
        _is_dn_change = false;
        _dn_change_timer = 0;
        _cur_dn_color = _dn_light_colors[dn_type];
        _cur_dn_value = _dest_dn_value = _dn_light_values[dn_type];
        Publish();
    }

    /// <summary>Advances a running blend; the colour moves only when the integer value changes.</summary>
    public static void Update(float elapsedTime)
    {
        if (!_is_dn_change) return;
        _dn_change_timer += elapsedTime;
        if (_dn_change_timer > _change_time)
        {
            _cur_dn_color = _dest_dn_color;
            _cur_dn_value = _dest_dn_value;
            _is_dn_change = false;
            Publish();
            return;
        }
        var t = Math.Clamp(_dn_change_timer / _change_time, 0f, 1f);
        // The cast cuts off the fraction. Going from 0 to 80 over 2 seconds, 0.5 s gives t = 0.25
        // and v = 20; at 0.51 s, 20.4 is cut to 20 and nothing is published.
        var v = (int)(_start_dn_value + t * (_dest_dn_value - _start_dn_value));
        if (v == _cur_dn_value) return;
        _cur_dn_color = new Color(
            _start_dn_color.r + (_dest_dn_color.r - _start_dn_color.r) * t,
            _start_dn_color.g + (_dest_dn_color.g - _start_dn_color.g) * t,
            _start_dn_color.b + (_dest_dn_color.b - _start_dn_color.b) * t,
            _start_dn_color.a + (_dest_dn_color.a - _start_dn_color.a) * t);
        _cur_dn_value = v;
        Publish();
    }

    private static void Publish()
    {
        var f = _cur_dn_value / 100f;
        // Both globals are set before the event, so its handlers see the new light; a value of 50
        // goes out as 0.5.
        Shader.SetGlobalColor(EnvColorName, _cur_dn_color);
        Shader.SetGlobalFloat(DNLightName, f);
        EventDispatcher.TriggerEvent(ChangeEvent, f);
    }

    /// <summary>Back to the start-up state: no presets, nothing published.</summary>
    public static void Release()
    {
        _dn_light_type = 1;
        _dn_light_colors.Clear();
        _dn_light_values.Clear();
        _change_time = 2;
        _is_dn_change = false;
        _dn_change_timer = 0;
        _cur_dn_color = _start_dn_color = _dest_dn_color = default;
        // With −1 restored, the next valid switch applies at once instead of blending from the
        // cleared colour.
        _cur_dn_value = -1;
        _start_dn_value = _dest_dn_value = 0;
    }
}
