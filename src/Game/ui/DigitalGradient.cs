/*
 * Counts a number on a text object towards a target. SetDestNumber chooses the starting value and
 * arms the timer; Update then gathers scaled frame time, spends it in whole intervals and writes
 * the interpolated value through Show and Format. Finish lands on the exact target. Two
 * accumulators split the elapsed time: accumulate_time holds the intervals already spent,
 * accumulate_delta the remainder not yet spent, and SetDestNumber carries that remainder over when
 * it replaces a running count.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Makes the UI text on its object count from a start to a target in fixed steps (ten a second for one second by
/// default), as an integer or with decimals, on scaled time.
/// </summary>
public sealed class DigitalGradient : Behaviour
{
    public const byte SHOW_MODE_INT = 0;
    public const byte SHOW_MODE_FLOAT = 1;
    private const float DefaultInterval = 0.1f;
    private const int MaxExtraSteps = 10000;
    /// <summary>
    /// The index is the number of decimals, so Format looks up one to six directly; zero is handled
    /// before the lookup, and larger counts go to the cache below.
    /// </summary>
    private static readonly string[] Formats = ["", "{0:F1}", "{0:F2}", "{0:F3}", "{0:F4}", "{0:F5}", "{0:F6}"];
    private static readonly Dictionary<byte, string> _tenPowerFormatDic = new();

    private Text? m_text;
    public float start_number;
    public float cur_number;
    public float dest_number;
    private float accumulate_delta;
    [Serialized] public float interval = DefaultInterval;
    private float accumulate_time;
    private float total_time = 1f;
    private bool timer_running_flag;
    private bool mark_as_in_last_interval;
    [Serialized] public byte show_mode = SHOW_MODE_INT;
    [Serialized] public byte effective_float = 2;
    [Serialized] public bool force_keep_float = true;

    protected override void Awake()
    {
        m_text = GetComponent<Text>();
        // An interval of zero or less from the asset would never let the animation end.
        if (!(interval > 0f) || !float.IsFinite(interval)) interval = DefaultInterval;
    }

    public bool GetIsRunning() => timer_running_flag;

    public void SetDestNumber(float start_number, float dest_number, float total_time, bool jump_last_timer_to_end, bool use_cur_when_running)
    {
        var number = start_number;
        var carry = 0f;
        // A count replaced while running hands its unspent time to the new one, so the step rhythm
        // does not slip; neither helper called below touches accumulate_delta.
        if (timer_running_flag)
        {
            if (use_cur_when_running)
            {
                number = cur_number;
                UseCurNumberAsStart();
            }
            else if (jump_last_timer_to_end)
            {
                JumpLastTimerToEnd();
                number = cur_number;
            }
            carry = accumulate_delta;
        }
        this.start_number = cur_number = number;
        this.dest_number = dest_number;
        timer_running_flag = true;
        mark_as_in_last_interval = false;
        if (MathF.Abs(number - dest_number) < 0.01f) timer_running_flag = false;
        else
        {
            this.total_time = total_time;
            accumulate_delta = carry;
            accumulate_time = 0f;
        }
        Show(number);
    }

    public void JumpLastTimerToEnd()
    {
        cur_number = dest_number;
        Show(cur_number);
        timer_running_flag = false;
        mark_as_in_last_interval = false;
    }

    public void UseCurNumberAsStart()
    {
        accumulate_time = 0f;
        timer_running_flag = false;
        mark_as_in_last_interval = false;
    }

    /// <summary>
    /// The fraction is dropped, so 1.9 selects 1. A mode other than the two constants makes Format
    /// print the plain value.
    /// </summary>
    public void SetShowMode(float show_mode) => this.show_mode = (byte)(int)show_mode;

    public void SetEffectiveFloat(float effective_float, bool force_keep_float)
    {
        this.effective_float = (byte)(int)effective_float;
        this.force_keep_float = force_keep_float;
    }

    /// <summary>Sets the step interval; zero, negative or non-finite values are refused (the animation would never end).</summary>
    public void SetInterval(float interval)
    {
        if (!(interval > 0f) || !float.IsFinite(interval))
        {
            EngineLog.Warning($"DigitalGradient.SetInterval: {interval} is not a positive interval; keeping {this.interval}");
            return;
        }
        this.interval = interval;
    }

    protected override void Update()
    {
        if (!timer_running_flag) return;
        accumulate_delta += Time.deltaTime;
        if (accumulate_delta < interval)
        {
            // Less than one interval can remain when the total is no multiple of it: with 0.25 s
            // and steps of 0.1 s, the steps land at 0.1 and 0.2, then this line ends the count at
            // about 0.25 instead of waiting for 0.3.
            if (mark_as_in_last_interval && accumulate_delta + accumulate_time >= total_time - 0.001f) Finish();
            return;
        }
        accumulate_delta -= interval;
        accumulate_time += interval;
        // After a long frame the remaining whole intervals are spent at once and only the last
        // value is shown. The cap bounds the loop when the interval is tiny beside the frame time.
        for (var i = 0; i < MaxExtraSteps && accumulate_delta > interval; i++)
        {
            accumulate_delta -= interval;
            accumulate_time += interval;
        }
        // This test comes before the division below, so a total of zero ends on the first step and
        // never divides.
        if (accumulate_time >= total_time)
        {
            Finish();
            return;
        }
        if (accumulate_time > total_time - interval)
        {
            if (MathF.Abs(accumulate_time - total_time) < 0.001f)
            {
                Finish();
                return;
            }
            mark_as_in_last_interval = true;
        }
        cur_number = start_number + Math.Clamp(accumulate_time / total_time, 0f, 1f) * (dest_number - start_number);
        Show(cur_number);
    }

    private void Finish()
    {
        cur_number = dest_number;
        Show(cur_number);
        timer_running_flag = false;
        mark_as_in_last_interval = false;
    }

    /// <summary>The text for a value in the current show mode and culture.</summary>
    public string Format(float n)
    {
        var culture = CultureInfo.CurrentCulture;
        // The cast cuts towards zero: 2.9 shows 2 and -2.9 shows -2.
        if (show_mode == SHOW_MODE_INT) return ((long)n).ToString(culture);
        if (show_mode != SHOW_MODE_FLOAT || effective_float == 0) return n.ToString(culture);
        var k = effective_float;
        // Fixed decimals round and pad: with two decimals 2.5 gives 2.50 and 2.379 gives 2.38,
        // while the cutting branch below gives 2.5 and 2.37.
        if (force_keep_float)
        {
            string format;
            if (k < Formats.Length) format = Formats[k];
            else if (!_tenPowerFormatDic.TryGetValue(k, out format!))
                _tenPowerFormatDic[k] = format = string.Format(CultureInfo.InvariantCulture, "{{0:F{0}}}", k);
            return string.Format(culture, format, n);
        }
        // Cut the digits of the value as written (2.3 stays 2.3): a binary fraction times 10^k may fall just short.
        var p = k <= 6 ? (decimal)Math.Pow(10, k) : 1000000m;
        var d = decimal.Parse(n.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        var floor = decimal.Floor(d);
        var cut = floor + decimal.Truncate(p * (d - floor)) / p;
        return ((double)cut).ToString(culture);
    }

    private void Show(float n)
    {
        if (m_text == null || !m_text.IsAlive()) return;
        m_text.text = Format(n);
    }
}
