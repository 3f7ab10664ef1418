/*
 * Turns elapsed time into a frame index for one animated unit. Init loads the animation names and
 * frame counts of a model, PlayAni selects one of them, and Update moves FrameIdx on, to be read
 * by whoever draws the frame. Until a PlayAni succeeds, tex_cnt is 1 and the index stays at 0.
 */
using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>
/// The frame clock of one frame unit: which animation and frame, advanced at 12 frames per second scaled by
/// <see cref="ani_speed"/> (one frame lasts ani_speed / 12 s; 0 stops the clock), looping or holding the last frame.
/// </summary>
public sealed class SLGFrameLogicCtrl
{
    public const float _frame_per_second = 12;

    private static readonly List<string> NoNames = new();
    private static readonly List<int> NoCounts = new();

    public string ani_name = "idle";
    public bool need_loop = true;
    public float ani_speed = 1;
    public int tex_cnt = 1;
    private int _frameIdx;
    private float _curr_time;
    private FrameAniData? _curData;
    private List<string> ani_names = NoNames;
    private List<int> ani_frame_cnts = NoCounts;

    public string AniName => ani_name;

    public int FrameIdx => _frameIdx;

    public void Init(int model_id)
    {
        _frameIdx = 0;
        InitFrameData(model_id);
    }

    public void InitFrameData(int model_id)
    {
        _curData = CharaSLGAniDataMgr.Instance.GetFrameAniData(model_id);
        ani_names = _curData?.ani_name_list ?? NoNames;
        ani_frame_cnts = _curData?.frame_cnt_list ?? NoCounts;
    }

    public void PlayAni(string ani_name, bool need_loop, float ani_speed)
    {
        if (_curData == null) return;
        // A name the model does not have leaves the running animation, its speed and its frame
        // untouched. On success ani_speed is a duration factor: 2 makes a frame last 2/12 s, so
        // larger is slower.
        var i = ani_names.IndexOf(ani_name);
        if (i < 0) return;
        this.ani_name = ani_name;
        this.need_loop = need_loop;
        this.ani_speed = ani_speed;
        _frameIdx = 0;
        tex_cnt = i < ani_frame_cnts.Count ? ani_frame_cnts[i] : 1;
    }

    public void Update() => Update(Time.deltaTime);

    internal void Update(float deltaTime)
    {
        if (ani_speed == 0) return;
        // Time is gathered first and the frame moves on a later call. At speed 1 the limit is
        // about 0.083 s: with steps of 0.05 s two calls gather 0.10 s, the third advances and
        // restarts from 0.
        if (_curr_time < ani_speed * (1 / _frame_per_second))
        {
            _curr_time += deltaTime;
            return;
        }
        if (need_loop)
        {
            _frameIdx++;
            if (_frameIdx >= tex_cnt) _frameIdx = 0;
            _curr_time = 0;
        }
        else if (_frameIdx < tex_cnt - 1)
        {
            _frameIdx++;
            _curr_time = 0;
        }
    }

    public bool HasAni(string? ani_name) => !string.IsNullOrEmpty(ani_name) && ani_names.Contains(ani_name);

    public void ResetAll() => _frameIdx = 0;

    public void Dispose() => _frameIdx = 0;
}
