using System.Collections;
using Engine.Core;
using Plugins.Base;

namespace Plugins.Utils;

/// <summary>
/// Runs routines for code that is not itself a component, on named channels that can be stopped as a whole.
/// Each channel is a <see cref="CoroutineCore"/> on a child of the persistent object "CoroutineHelper".
/// </summary>
public sealed class CoroutineHelper
{
    public const string HELPER_GO_NAME = "CoroutineHelper";
    public const string DEFAULT_GO_NAME = "MainCoroutine";

    private static CoroutineHelper? s_Instance;

    private readonly SceneObject m_HelperGameObject;
    private readonly Dictionary<string, CoroutineCore> m_Cores = new(StringComparer.Ordinal);

    private CoroutineHelper()
    {
        m_HelperGameObject = new SceneObject(HELPER_GO_NAME);
        Scenes.MarkPersistent(m_HelperGameObject);
    }

    /// <summary>The runner; the first use (or the first use after its object is gone) builds a new one.</summary>
    public static CoroutineHelper Instance
    {
        get
        {
            if (s_Instance != null && !EngineObject.IsAlive(s_Instance.m_HelperGameObject)) s_Instance = null;
            return s_Instance ??= new CoroutineHelper();
        }
    }

    public static bool ExistsInstance() => s_Instance != null;

    /// <summary>
    /// Raised by every <see cref="DestroyInstance"/> (the shut-down's last step), also when no runner was made:
    /// whatever waited on routines or on work started under them will not be resumed.
    /// </summary>
    public static event Action? instanceDestroyed;

    public static void DestroyInstance()
    {
        var instance = s_Instance;
        s_Instance = null;
        if (instance != null)
        {
            instance.m_Cores.Clear();
            if (EngineObject.IsAlive(instance.m_HelperGameObject)) EngineObject.Destroy(instance.m_HelperGameObject);
        }
        instanceDestroyed?.Invoke();
    }

    /// <summary>The scene object of the runner.</summary>
    public SceneObject helperObject => m_HelperGameObject;

    public bool HasCore(string coreName) => m_Cores.ContainsKey(coreName);

    public Routine? StartCoroutine(IEnumerator routine) => StartCoroutine(DEFAULT_GO_NAME, routine);

    public Routine? StartCoroutine(string coreName, IEnumerator routine)
    {
        if (routine == null) return null;
        return GetOrCreateCore(coreName ?? DEFAULT_GO_NAME).StartRoutine(routine);
    }

    public void StopCoroutine(IEnumerator routine) => StopCoroutine(DEFAULT_GO_NAME, routine);

    public void StopCoroutine(string coreName, IEnumerator routine)
    {
        var core = FindCore(coreName, "You StopCoroutine with error coreName: ");
        if (core != null && routine != null) core.StopRoutine(routine);
    }

    public void StopCoroutine(Routine handle) => StopCoroutine(DEFAULT_GO_NAME, handle);

    public void StopCoroutine(string coreName, Routine handle)
    {
        var core = FindCore(coreName, "You StopCoroutine with error coreName: ");
        if (core != null && handle != null) core.StopRoutine(handle);
    }

    public void StopAllCoroutines(string coreName) =>
        FindCore(coreName, "You StopAllCoroutines with error coreName: ")?.StopAllRoutines();

    public void StopAllCoroutines()
    {
        foreach (var core in m_Cores.Values)
            if (EngineObject.IsAlive(core)) core.StopAllRoutines();
    }

    /// <summary>Ends the named channel only: its routines stop and the name can be used again at once.</summary>
    public void DestroyCore(string coreName)
    {
        if (coreName == null || !m_Cores.Remove(coreName, out var core)) return;
        if (!EngineObject.IsAlive(core)) return;
        core.destroyedByOwner = true;
        core.StopAllRoutines();
        EngineObject.DestroyNow(core.sceneObject);
    }

    private CoroutineCore? FindCore(string? coreName, string error)
    {
        if (coreName != null && m_Cores.TryGetValue(coreName, out var core) && EngineObject.IsAlive(core)) return core;
        BaseLogger.Error(error + coreName);
        return null;
    }

    private CoroutineCore GetOrCreateCore(string coreName)
    {
        if (m_Cores.TryGetValue(coreName, out var core) && EngineObject.IsAlive(core) && !core.IsPendingDestroy) return core;
        var go = new SceneObject(coreName);
        go.transform.SetParent(m_HelperGameObject.transform, false);
        core = go.AddComponent<CoroutineCore>();
        core.owner = this;
        m_Cores[coreName] = core;
        return core;
    }

    /// <summary>One channel: runs its routines; when destroyed from outside, the runner it belongs to is forgotten.</summary>
    public sealed class CoroutineCore : Behaviour
    {
        internal CoroutineHelper? owner;
        internal bool destroyedByOwner;

        protected override void OnDestroy()
        {
            StopAllRoutines();
            if (destroyedByOwner) return;
            if (owner != null && ReferenceEquals(s_Instance, owner)) DestroyInstance();
        }
    }
}
