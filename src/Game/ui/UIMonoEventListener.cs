using System.Collections;
using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Lets Lua hook the lifecycle calls (first frame, frame, late frame, fixed step, enable, disable, destruction) of an object.</summary>
public sealed class UIMonoEventListener : Behaviour
{
    public delegate void MonoEvent(SceneObject go);

    public MonoEvent? StartMono;
    public MonoEvent? UpdateMono;
    public MonoEvent? LateUpdateMono;
    public MonoEvent? FixedUpdateMono;
    public MonoEvent? OnDestroyMono;
    public MonoEvent? OnEnableMono;
    public MonoEvent? OnDisableMono;

    /// <summary>
    /// The listener of a plain transform's, a scene object's or a script component's object, added when missing;
    /// null for anything else (a UI rectangle transform included) and for destroyed objects.
    /// </summary>
    public static UIMonoEventListener? Get(object? o)
    {
        SceneObject? go = o switch
        {
            EngineObject e when !e.IsAlive() => null,
            Transform t when t.GetType() == typeof(Transform) => t.sceneObject,
            SceneObject s => s,
            Behaviour b => b.sceneObject,
            _ => null,
        };
        if (go == null) return null;
        return go.GetComponent<UIMonoEventListener>() ?? go.AddComponent<UIMonoEventListener>();
    }

    protected override IEnumerator? Start()
    {
        Call(StartMono);
        return null;
    }

    protected override void Update() => Call(UpdateMono);

    protected override void LateUpdate() => Call(LateUpdateMono);

    protected override void FixedUpdate() => Call(FixedUpdateMono);

    protected override void OnEnable() => Call(OnEnableMono);

    protected override void OnDisable() => Call(OnDisableMono);

    protected override void OnDestroy() => Call(OnDestroyMono);

    private void Call(MonoEvent? e)
    {
        if (e == null) return;
        Guard.Run(this, () => e(sceneObject));
    }
}
