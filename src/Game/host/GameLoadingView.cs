using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Plugins.Utils;

namespace Plugins.LoadingView;

/// <summary>
/// The full-screen loading view: a bar made of weighted tasks with its percentage text, a tip, the version,
/// logos, a rating panel and a two-button message panel. The host reports the start-up tasks; Lua reports its
/// own task, drives the screen afterwards and dismisses it. Main thread only.
/// </summary>
public sealed class GameLoadingView : Behaviour
{
    public const int PROGRESS_LAUNCHER = 1;
    public const int PROGRESS_RES_DEP_FILE = 2;
    public const int PROGRESS_SHADER_LIST = 3;
    public const int PROGRESS_ATLAS = 4;
    public const int PROGRESS_LUA = 5;
    public const int PROGRESS_INIT_GAME = 6;
    public const int STATE_DISABLED = 0;
    public const int STATE_NORMAL = 1;
    public const float SLIDER_MIN_WIDTH = 30;
    public const float SLIDER_MAX_WIDTH = 598;

    private const string FontNormal = "font_normal";
    private const string DefaultConfirm = "确定";
    private const string DefaultCancel = "取消";
    private const float SmoothHideDuration = 0.1f;

    private static GameLoadingView? m_Instance;

    private RectTransform? m_ProgressRtf;
    private Text? m_ProgressText;
    private Transform? m_ProgressEffectPos;
    private SceneObject? m_ProgressEffectGo;
    private Transform? m_ProgressSpinePos;
    private IDisposable? m_ProgressSpine;
    private Text? m_TipsText;
    private Text? m_VersionText;
    private Button? m_RateBtn;
    private SceneObject? m_RatePanel;
    private Button? m_RateMaskBtn;
    private Button? m_ClearCacheBtn;
    private SceneObject? m_MsgPanel;
    private Button? m_MsgMaskBtn;
    private Text? m_MsgTitleText;
    private Text? m_MsgContentText;
    private Button? m_MsgCancelBtn;
    private Text? m_MsgCancelText;
    private Button? m_MsgConfirmBtn;
    private Text? m_MsgConfirmText;
    private SceneObject? m_LogoObj1;
    private SceneObject? m_LogoObj2;
    private SceneObject? m_Logo2Review;
    private SceneObject? m_Logo2Normal;
    private SceneObject? m_CopyRight1;
    private SceneObject? m_CopyRight2;

    private float m_State;
    private float m_StartProgress;
    private float m_TargetProgress;
    private float m_Progress;
    private float m_SmoothDuration;
    private float m_SmoothTimer;
    private Action? m_FinishCallback;
    private string m_ProgressContent = "";
    private Dictionary<int, LoadingManifestItem>? m_ManifestItems;
    private string[]? m_DefaultTips;
    private string[]? m_Tips;
    private string? m_CurrentTip;
    private Action? m_MsgCancelCallback;
    private Action? m_MsgConfirmCallback;

    /// <summary>The one screen, or null.</summary>
    public static GameLoadingView? Instance => m_Instance;

    /// <summary>Whether the screen counts as shown.</summary>
    public bool isActive { get; private set; }

    /// <summary>The bar's current value, 0 to 1.</summary>
    public float progress => m_Progress;

    /// <summary>The task manifest by key (empty when none was set).</summary>
    public IReadOnlyDictionary<int, LoadingManifestItem> manifestItems =>
        m_ManifestItems ?? (IReadOnlyDictionary<int, LoadingManifestItem>)new Dictionary<int, LoadingManifestItem>();

    /// <summary>The tip shown, or null.</summary>
    public string? currentTip => m_CurrentTip;

    /// <summary>Places a copy of the view's template named "LoadingView" under "UIRoot/Canvas/TopView" and hides the fallback screen.</summary>
    public static GameLoadingView? InitPrefab(SceneObject? template)
    {
        if (template == null || !IsAlive(template))
        {
            EngineLog.Error("[GameLoadingView] InitPrefab: no template");
            return null;
        }
        var top = SceneObject.Find("UIRoot/Canvas/TopView");
        if (top == null) EngineLog.Warning("[GameLoadingView] InitPrefab: no \"UIRoot/Canvas/TopView\"; the view is placed at the root");
        var copy = Instantiate(template, top?.transform, false);
        copy.name = "LoadingView";
        var view = copy.AddComponent<GameLoadingView>();
        SceneObject.Find("UIRoot/Canvas/TopView/Fallback")?.SetActive(false);
        return view;
    }

    /// <summary>Sets the version text from the full version when the screen exists.</summary>
    public static void TryRefreshVersionCode()
    {
        var view = m_Instance;
        if (view?.m_VersionText == null) return;
        view.m_VersionText.text = string.Format(CultureInfo.InvariantCulture, "版本号：{0}", Global.FullVersion);
    }

    /// <summary>Gives every shown UI text the normal font, refreshes the version text and shows a fresh tip.</summary>
    public static void TryRefreshFont()
    {
        foreach (var t in SceneObject.FindAll<Text>(false))
            if (t.isActiveAndEnabled) t.fontName = FontNormal;
        TryRefreshVersionCode();
        var view = m_Instance;
        if (view == null) return;
        view.m_CurrentTip = null;
        view.ShowNextTip();
    }

    /// <summary>Gives the shown UI texts under <paramref name="root"/> (inactive children searched too) the normal font.</summary>
    public static void TryRefreshFont(SceneObject? root)
    {
        if (root == null || !IsAlive(root)) return;
        foreach (var t in root.GetComponentsInChildren<Text>(true))
            if (t.isActiveAndEnabled) t.fontName = FontNormal;
    }

    /// <summary>Places a copy of the bar effect under its anchor; false when there is no screen.</summary>
    public static bool InitLoadingProgressEffect(SceneObject? effect)
    {
        var view = m_Instance;
        if (view == null) return false;
        if (effect == null || !IsAlive(effect))
        {
            EngineLog.Warning("[GameLoadingView] InitLoadingProgressEffect: no effect object");
            return false;
        }
        var copy = Instantiate(effect, view.m_ProgressEffectPos ?? view.transform, false);
        copy.transform.localPosition = Vector3.zero;
        copy.transform.localRotation = Quaternion.identity;
        copy.transform.localScale = Vector3.one;
        view.m_ProgressEffectGo = copy;
        return true;
    }

    /// <summary>Creates the bar's skeletal animation under its anchor through <paramref name="factory"/>; false when there is no factory or no screen.</summary>
    public static bool InitLoadingProgressSpine(Func<Transform, IDisposable?>? factory)
    {
        var view = m_Instance;
        if (factory == null || view == null) return false;
        view.m_ProgressSpine = factory(view.m_ProgressSpinePos ?? view.transform);
        return true;
    }

    /// <summary>Forgets the screen and disposes its skeletal animation; destroys its object unless <paramref name="byInstance"/>.</summary>
    public static void Release(bool byInstance)
    {
        var view = m_Instance;
        if (view == null) return;
        m_Instance = null;
        var spine = view.m_ProgressSpine;
        view.m_ProgressSpine = null;
        if (spine != null) Guard.Run(view, spine.Dispose);
        if (!byInstance && IsAlive(view.sceneObject)) Destroy(view.sceneObject);
    }

    /// <summary>The child at <paramref name="path"/> under the view, or null.</summary>
    public SceneObject? FindChild(string path) => transform.Find(path)?.sceneObject;

    /// <summary>The component of the child at <paramref name="path"/>, or null.</summary>
    public T? FindChild<T>(string path) where T : Component
    {
        var child = transform.Find(path);
        return child == null ? null : child.sceneObject.GetComponent<T>();
    }

    protected override void Awake()
    {
        m_Instance = this;
        isActive = true;

        m_ProgressRtf = FindChild<RectTransform>("bottom/progress/bg/fg");
        m_ProgressText = FindChild<Text>("bottom/progress/text");
        m_ProgressEffectPos = transform.Find("bottom/progress/bg/fg/effect");
        m_ProgressSpinePos = transform.Find("bottom/progress/bg/fg/spine");
        m_TipsText = FindChild<Text>("bottom/tip");
        m_VersionText = FindChild<Text>("top/version");
        m_RateBtn = FindChild<Button>("top/rate");
        m_RatePanel = FindChild("ratepanel");
        m_RateMaskBtn = FindChild<Button>("ratepanel/mask");
        m_ClearCacheBtn = FindChild<Button>("top/clearcache");
        m_MsgPanel = FindChild("msgpanel");
        m_MsgMaskBtn = FindChild<Button>("msgpanel/mask");
        m_MsgTitleText = FindChild<Text>("msgpanel/dialog/title/text");
        m_MsgContentText = FindChild<Text>("msgpanel/dialog/content");
        m_MsgCancelBtn = FindChild<Button>("msgpanel/dialog/buttons/cancel");
        m_MsgCancelText = FindChild<Text>("msgpanel/dialog/buttons/cancel/text");
        m_MsgConfirmBtn = FindChild<Button>("msgpanel/dialog/buttons/confirm");
        m_MsgConfirmText = FindChild<Text>("msgpanel/dialog/buttons/confirm/text");
        m_LogoObj1 = FindChild("logo1");
        m_LogoObj2 = FindChild("logo2");
        m_Logo2Review = FindChild("logo2/review");
        m_Logo2Normal = FindChild("logo2/normal");
        m_CopyRight1 = FindChild("bottom/copyright1");
        m_CopyRight2 = FindChild("bottom/copyright2");

        m_RateBtn?.onClick.AddListener(OnRateClick);
        m_RateMaskBtn?.onClick.AddListener(OnRateMaskClick);
        m_ClearCacheBtn?.onClick.AddListener(OnClearCacheClick);
        m_MsgMaskBtn?.onClick.AddListener(OnMsgCancelClick);
        m_MsgCancelBtn?.onClick.AddListener(OnMsgCancelClick);
        m_MsgConfirmBtn?.onClick.AddListener(OnMsgConfirmClick);
        m_ClearCacheBtn?.sceneObject.SetActive(false);

        ResetProgress();
        SetProgressSlider(0);

        var tips = FindChild<MonoStringArray>("data/tips");
        m_DefaultTips = tips?.values.ToArray();
        m_Tips = m_DefaultTips;

        // The review logo exists only for the store review of the other mobile platform's build.
        var review = Global.PLATFORM_IOS && GameConfigs.underReview;
        m_LogoObj1?.SetActive(false);
        m_CopyRight1?.SetActive(false);
        m_LogoObj2?.SetActive(true);
        m_CopyRight2?.SetActive(true);
        m_Logo2Review?.SetActive(review);
        m_Logo2Normal?.SetActive(!review);
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) Release(true);
    }

    protected override void Update()
    {
        if (m_State != STATE_NORMAL) return;
        if (m_TargetProgress > m_Progress)
        {
            if (m_SmoothDuration > 0)
            {
                m_SmoothTimer = Math.Min(m_SmoothTimer + Time.deltaTime, m_SmoothDuration);
                m_Progress = m_StartProgress + (m_TargetProgress - m_StartProgress) * m_SmoothTimer / m_SmoothDuration;
            }
            else
            {
                m_Progress = m_TargetProgress;
            }
            SetProgressSlider(m_Progress);
            if (m_ProgressText != null) m_ProgressText.text = FormatProgress(m_ProgressContent, m_Progress);
        }
        if (m_Progress >= 1)
        {
            CallFinish();
            m_State = STATE_DISABLED;
            SetActive(false, true);
        }
    }

    /// <summary>The progress text: the percentage (halves to the even neighbour), with the content before it when there is one.</summary>
    public static string FormatProgress(string? content, float progress)
    {
        var percent = Math.Round((double)(progress * 100f), MidpointRounding.ToEven);
        return string.IsNullOrEmpty(content)
            ? string.Format(CultureInfo.InvariantCulture, "{0:F0}%", percent)
            : string.Format(CultureInfo.InvariantCulture, "{0} {1:F0}%", content, percent);
    }

    /// <summary>The bar's fill width for a progress: 30 + 568 · p.</summary>
    public static float SliderWidth(float p) => SLIDER_MIN_WIDTH + (SLIDER_MAX_WIDTH - SLIDER_MIN_WIDTH) * p;

    private void SetProgressSlider(float p)
    {
        m_ProgressRtf?.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, SliderWidth(p));
    }

    /// <summary>Shows or hides the screen; hiding smoothly first fills the bar over 0.1 s.</summary>
    public void SetActive(bool flag, bool atOnce)
    {
        isActive = flag;
        if (sceneObject.activeSelf == flag) return;
        if (flag)
        {
            m_State = STATE_NORMAL;
            sceneObject.SetActive(true);
            m_Tips = m_DefaultTips;
            ShowNextTip();
        }
        else if (atOnce)
        {
            Clear();
            sceneObject.SetActive(false);
        }
        else
        {
            StartMove(1, SmoothHideDuration);
        }
    }

    /// <summary>Replaces the task manifest: each key's share is its weight over the weights' sum, starting where the tasks before it end.</summary>
    public void SetTaskprogressManifest(int[]? keys, string?[]? descs, int[]? weights)
    {
        if (keys == null || weights == null || keys.Length != weights.Length)
        {
            EngineLog.Warning("[GameLoadingView] SetTaskprogressManifest: keys and weights differ in length; the manifest is kept");
            return;
        }
        if (descs == null || descs.Length < keys.Length)
        {
            EngineLog.Warning("[GameLoadingView] SetTaskprogressManifest: fewer descriptions than keys; the manifest is kept");
            return;
        }
        long sum = 0;
        foreach (var w in weights) sum += w;
        if (sum <= 0)
        {
            EngineLog.Warning("[GameLoadingView] SetTaskprogressManifest: the weights sum to " + sum.ToString(CultureInfo.InvariantCulture) + "; the manifest is kept");
            return;
        }
        var items = new Dictionary<int, LoadingManifestItem>(keys.Length);
        float start = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            var rate = (float)weights[i] / sum;
            items[keys[i]] = new LoadingManifestItem { id = keys[i], desc = descs[i] ?? "", rate = rate, startProgress = start };
            start += rate;
        }
        m_ManifestItems = items;
    }

    /// <summary>Moves the bar to the point <paramref name="p"/> of the task <paramref name="key"/>; ignored when hidden, without manifest or for an unknown key.</summary>
    public void SetManifestProgress(int key, float p, float duration)
    {
        if (!isActive || m_ManifestItems == null) return;
        if (!m_ManifestItems.TryGetValue(key, out var item))
        {
            EngineLog.Warning("[GameLoadingView] SetManifestProgress: unknown task " + key.ToString(CultureInfo.InvariantCulture));
            return;
        }
        m_FinishCallback = null;
        StartMove(item.startProgress + item.rate * p, duration);
        m_ProgressContent = item.desc ?? "";
    }

    /// <summary>Moves the bar to <paramref name="p"/> over <paramref name="duration"/> with <paramref name="content"/> before the percentage; shows a hidden screen at once.</summary>
    public void SetProgress(float p, float duration, string? content)
    {
        if (isActive) CallFinish();
        else SetActive(true, true);
        m_FinishCallback = null;
        StartMove(p, duration);
        m_ProgressContent = content ?? "";
    }

    /// <summary>Fills the bar over <paramref name="duration"/>, then calls <paramref name="callback"/> and hides the screen.</summary>
    public void SmoothFinish(float duration, Action? callback)
    {
        if (!isActive) return;
        CallFinish();
        StartMove(1, duration);
        m_FinishCallback = callback;
    }

    /// <summary>Replaces the tips in use and shows one of them.</summary>
    public void SetTips(string?[]? tips)
    {
        m_Tips = tips?.Select(t => t ?? "").ToArray();
        m_CurrentTip = null;
        ShowNextTip();
    }

    /// <summary>Opens the message panel; empty button labels read "确定" and "取消".</summary>
    public void OpenMsgPanel(string? title, string? content, Action? onConfirm, Action? onCancel, string? confirm, string? cancel)
    {
        if (m_MsgTitleText != null) m_MsgTitleText.text = title ?? "";
        if (m_MsgContentText != null) m_MsgContentText.text = content ?? "";
        m_MsgConfirmCallback = onConfirm;
        m_MsgCancelCallback = onCancel;
        if (m_MsgConfirmText != null) m_MsgConfirmText.text = string.IsNullOrEmpty(confirm) ? DefaultConfirm : confirm;
        if (m_MsgCancelText != null) m_MsgCancelText.text = string.IsNullOrEmpty(cancel) ? DefaultCancel : cancel;
        m_MsgPanel?.SetActive(true);
        TryRefreshFont(m_MsgPanel);
    }

    /// <summary>Drops both panel callbacks and hides the message panel.</summary>
    public void CloseMsgPanel()
    {
        m_MsgConfirmCallback = null;
        m_MsgCancelCallback = null;
        m_MsgPanel?.SetActive(false);
    }

    private void StartMove(float target, float duration)
    {
        m_StartProgress = m_Progress;
        m_TargetProgress = target;
        m_SmoothDuration = duration;
        m_SmoothTimer = 0;
        m_State = STATE_NORMAL;
    }

    private void CallFinish()
    {
        var cb = m_FinishCallback;
        m_FinishCallback = null;
        if (cb != null) Guard.Run(this, cb);
    }

    private void ResetProgress()
    {
        m_StartProgress = m_TargetProgress = m_Progress = m_SmoothDuration = m_SmoothTimer = 0;
    }

    private void Clear()
    {
        SetProgressSlider(0);
        if (m_ProgressText != null) m_ProgressText.text = "";
        m_FinishCallback = null;
        ResetProgress();
        m_Tips = null;
        m_CurrentTip = null;
        if (m_TipsText != null) m_TipsText.text = "";
        m_RatePanel?.SetActive(false);
        CloseMsgPanel();
    }

    /// <summary>Shows a tip other than the one shown, drawn uniformly; keeps the shown one when no other exists.</summary>
    public void ShowNextTip()
    {
        var tips = m_Tips;
        if (tips == null || tips.Length == 0)
        {
            m_CurrentTip = null;
            if (m_TipsText != null) m_TipsText.text = "";
            return;
        }
        string? next;
        if (tips.Length == 1)
        {
            next = tips[0];
        }
        else
        {
            var others = 0;
            foreach (var t in tips) if (!string.Equals(t, m_CurrentTip, StringComparison.Ordinal)) others++;
            next = m_CurrentTip;
            if (others > 0)
            {
                var pick = RandomSource.Shared.Range(0, others);
                foreach (var t in tips)
                {
                    if (string.Equals(t, m_CurrentTip, StringComparison.Ordinal)) continue;
                    if (pick-- == 0) { next = t; break; }
                }
            }
        }
        m_CurrentTip = next;
        if (m_TipsText != null) m_TipsText.text = next ?? "";
    }

    private void OnRateClick()
    {
        m_RatePanel?.SetActive(true);
        TryRefreshFont(m_RatePanel);
    }

    private void OnRateMaskClick() => m_RatePanel?.SetActive(false);

    private static void OnClearCacheClick() => Global.StopLaunch = true;

    private void OnMsgCancelClick()
    {
        var cb = m_MsgCancelCallback;
        if (cb != null) Guard.Run(this, cb);
        CloseMsgPanel();
    }

    private void OnMsgConfirmClick()
    {
        var cb = m_MsgConfirmCallback;
        if (cb != null) Guard.Run(this, cb);
        CloseMsgPanel();
    }
}
