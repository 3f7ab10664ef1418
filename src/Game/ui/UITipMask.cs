using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Closes its tip (deactivates its own object) when the primary button or a touch goes down outside the tip's
/// rectangle, and switches attached objects on and off with the tip by the rules of its records.
/// </summary>
public sealed class UITipMask : Behaviour
{
    /// <summary>An object switched with the tip: on opening and on closing, each when its control flag is set, optionally reversed.</summary>
    [SerializedType]
    public sealed class UITipGameObjectRecord
    {
        public SceneObject? go;
        public bool control_when_able;
        public bool is_reverse_when_able;
        public bool control_when_disable;
        public bool is_reverse_when_disable;
    }

    public Camera? cam;
    public RectTransform? rtf;
    public bool check_area = true;
    public bool is_cam_init;
    public UITipGameObjectRecord?[]? record_gameObject_list;

    protected override void Awake()
    {
        rtf = sceneObject.GetComponent<RectTransform>();
        initUITipMaskCamera();
    }

    protected override void OnEnable() => SetAttachGameObjectActive(true);

    protected override void OnDisable() => SetAttachGameObjectActive(false);

    protected override void Update()
    {
        if (!PressedThisFrame()) return;
        if (check_area && rtf != null && rtf.IsAlive())
        {
            initUITipMaskCamera();
            if (cam != null && cam.IsAlive() &&
                RectUtil.RectangleContainsScreenPoint(rtf, (Engine.Mathematics.Vector2)Engine.Input.Input.mousePosition, cam))
                return;
        }
        if (sceneObject.activeSelf) sceneObject.SetActive(false);
    }

    private static bool PressedThisFrame()
    {
        if (Engine.Input.Input.GetMouseButtonDown(0)) return true;
        for (var i = 0; i < Engine.Input.Input.touchCount; i++)
            if (Engine.Input.Input.GetTouch(i).phase == Engine.Input.TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Counts the camera as taken without taking one: later checks use whatever camera is held.</summary>
    public void forceCamInit() => is_cam_init = true;

    /// <summary>Takes the UI camera of the follow-target manager once.</summary>
    public void initUITipMaskCamera()
    {
        if (is_cam_init) return;
        cam = UIFollowTargetMgr.instance.GetUICamera();
        is_cam_init = true;
    }

    /// <summary>Applies the records' rules for the tip opening (true) or closing (false).</summary>
    public void SetAttachGameObjectActive(bool state)
    {
        var records = record_gameObject_list;
        if (records == null) return;
        foreach (var r in records)
        {
            if (r == null || r.go == null || !r.go.IsAlive()) continue;
            bool wanted;
            if (state && r.control_when_able) wanted = true ^ r.is_reverse_when_able;
            else if (!state && r.control_when_disable) wanted = false ^ r.is_reverse_when_disable;
            else continue;
            if (r.go.activeSelf != wanted) r.go.SetActive(wanted);
        }
    }
}
