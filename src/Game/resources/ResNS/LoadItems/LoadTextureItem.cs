/*
 * Casts the res of m_ResItem when the load ends, so a missing item, a missing res or another type
 * reaches m_OnSucceed as null, and receivers must check for it.
 */
using Engine.Core;
using Engine.Rendering;

namespace GameEngine.ResNS;

/// <summary>Delivers the loaded object when it is a texture, else null.</summary>
public class LoadTextureItem : LoadGoItem
{
    public LoadTextureItem(string? path, Action<EngineObject?>? successCallback, Action? failCallBack, Action? cancelCallback)
        : base(path, successCallback, failCallBack, cancelCallback)
    {
    }

    protected override void StartLoadImplement(bool permanentHold) => StartUILoad(permanentHold);

    protected override void OnLoadFinishedImplement() => m_OnSucceed?.Invoke(m_ResItem?.res as Texture);
}
