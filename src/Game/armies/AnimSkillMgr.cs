/*
 * Hands out skill banners and takes them back for reuse. CreateFly asks GetAnimSkill for a parked
 * copy or a fresh clone of the template, resets its transform under the root and wraps it in an
 * AnimSkill, whose Dispose returns it through RecycleAnimSkill. InitRoot has to run first, since
 * templates are looked up below its root and SetCamera reaches the canvas only once InitRoot has
 * found it.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>Skill-name banners: templates found under a root Lua gives, copies recycled per template name and parked far away.</summary>
public sealed class AnimSkillMgr
{
    public static Vector3 FAR_AWAY_POS = new(30000, 30000, 0);

    private static AnimSkillMgr? s_Instance;

    private bool isInit;
    private RectTransform? _rootParent;
    private readonly Dictionary<string, SceneObject> _TemplateDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<SceneObject>> _flyQueueDict = new(StringComparer.Ordinal);
    private Camera? worldCamera;
    private Camera? uiCamera;
    private Canvas? canvas;

    public static AnimSkillMgr Instance => s_Instance ??= new AnimSkillMgr();

    /// <summary>
    /// Lets a caller test for the manager without creating it, which reading Instance would do.
    /// </summary>
    public static bool ExistsInstance => s_Instance != null;

    public void InitRoot(SceneObject? parent)
    {
        isInit = true;
        if (parent == null || !EngineObject.IsAlive(parent)) return;
        canvas = parent.GetComponentInParent<Canvas>();
        _rootParent = parent.transform as RectTransform;
    }

    public void SetCamera(Camera? world, Camera? ui)
    {
        worldCamera = world;
        uiCamera = ui;
        if (canvas != null) canvas.worldCamera = ui;
    }

    public bool IsInit() => isInit;

    public SceneObject? GetTemplate(string name)
    {
        // A cached template that has since been destroyed is looked up again under the root.
        if (_TemplateDict.TryGetValue(name, out var t) && EngineObject.IsAlive(t)) return t;
        var found = _rootParent?.Find(name)?.sceneObject;
        if (found == null) return null;
        found.SetActive(false);
        _TemplateDict[name] = found;
        // An existing queue is kept, so copies parked before the template was found anew stay
        // usable.
        if (!_flyQueueDict.ContainsKey(name)) _flyQueueDict[name] = new Queue<SceneObject>();
        return found;
    }

    public SceneObject? GetAnimSkill(string type)
    {
        if (_flyQueueDict.TryGetValue(type, out var q))
        {
            // Parked copies may have been destroyed with their scene; dead ones are dropped until
            // a live one turns up.
            while (q.Count > 0)
            {
                var o = q.Dequeue();
                if (EngineObject.IsAlive(o)) return o;
            }
        }
        var template = GetTemplate(type);
        if (template == null)
        {
            EngineLog.Error("no template " + type);
            return null;
        }
        var copy = EngineObject.Instantiate(template);
        // The template was deactivated when found, so its clone has to be switched on.
        copy.SetActive(true);
        return copy;
    }

    public AnimSkill? CreateFly(string type)
    {
        var go = GetAnimSkill(type);
        if (go == null) return null;
        if (_rootParent != null) go.transform.SetParent(_rootParent, false);
        // A reused banner still sits at FAR_AWAY_POS, hence the full reset.
        go.transform.localPosition = Vector3.zero;
        go.transform.localScale = Vector3.one;
        go.transform.localRotation = Quaternion.identity;
        return new AnimSkill(type, _rootParent?.sceneObject, go);
    }

    public void RecycleAnimSkill(SceneObject go, string track_type)
    {
        // A queue exists only for names GetTemplate has resolved since the last Destroy; a banner
        // of another name is destroyed. Parked banners stay active and are merely moved out of
        // view.
        if (_flyQueueDict.TryGetValue(track_type, out var q))
        {
            q.Enqueue(go);
            go.transform.localPosition = FAR_AWAY_POS;
            return;
        }
        EngineObject.Destroy(go);
    }

    public void Destroy()
    {
        isInit = false;
        _TemplateDict.Clear();
        _flyQueueDict.Clear();
    }

    public static void Release()
    {
        s_Instance?.Destroy();
        s_Instance = null;
    }
}
