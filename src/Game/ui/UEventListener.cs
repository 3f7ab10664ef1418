/*
 * Forwards pointer events on an object to plain delegates that receive the object itself. Get
 * finds or adds the component, the caller assigns the delegates, and each pointer handler invokes
 * the matching one if it is set. Converters registered when the module loads let Lua functions
 * serve as these delegates.
 */
using Engine.Core;
using Engine.Lua;
using Engine.UI;
using System.Runtime.CompilerServices;

namespace GameEngine.UI;

/// <summary>A get-or-add listener with one callback each for click, down, enter, exit and up, given the object.</summary>
public sealed class UEventListener : UIComponent, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler
{
    public delegate void VoidDelegate(SceneObject go);

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this on module load, ahead of ordinary use of the module's code, so no
    /// caller has to register the conversions first. Each one wraps a Lua function in a delegate
    /// that passes the object on.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterLuaDelegates()
    {
        LuaDelegates.Register<VoidDelegate>(fn => go => fn.Call(go));
        LuaDelegates.Register<UIMonoEventListener.MonoEvent>(fn => go => fn.Call(go));
    }
#pragma warning restore CA2255

    /// <summary>
    /// These are delegate fields, not events: a plain assignment replaces the earlier callback,
    /// while += adds to it.
    /// </summary>
    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;

    /// <summary>The listener on <paramref name="go"/>, added when missing.</summary>
    public static UEventListener? Get(SceneObject go)
    {
        // A missing or destroyed object yields null, so callers must check the result before
        // assigning callbacks.
        if (go == null || !go.IsAlive()) return null;
        return go.GetComponent<UEventListener>() ?? go.AddComponent<UEventListener>();
    }

    public void OnPointerClick(PointerEvent eventData) => onClick?.Invoke(sceneObject);

    public void OnPointerDown(PointerEvent eventData) => onDown?.Invoke(sceneObject);

    public void OnPointerEnter(PointerEvent eventData) => onEnter?.Invoke(sceneObject);

    public void OnPointerExit(PointerEvent eventData) => onExit?.Invoke(sceneObject);

    public void OnPointerUp(PointerEvent eventData) => onUp?.Invoke(sceneObject);
}
