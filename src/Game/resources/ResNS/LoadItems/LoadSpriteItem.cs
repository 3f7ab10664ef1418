using Engine.Assets;
using Engine.Core;
using Engine.Rendering;

namespace GameEngine.ResNS;

/// <summary>Delivers the bundle's first-listed asset as a sprite; no success callback for a bundle without assets.</summary>
public class LoadSpriteItem : LoadGoItem
{
    public LoadSpriteItem(string? path, Action<EngineObject?>? successCallback, Action? failCallBack, Action? cancelCallback)
        : base(path, successCallback, failCallBack, cancelCallback)
    {
    }

    protected override void StartLoadImplement(bool permanentHold) => StartUILoad(permanentHold);

    protected override void OnLoadFinishedImplement()
    {
        if (m_ResItem?.basicRes is not Bundle bundle || !bundle.isOpen) return;
        var names = bundle.GetAllAssetNames();
        if (names.Length == 0) return;
        m_OnSucceed?.Invoke(bundle.LoadAsset<Sprite>(names[0]));
    }
}
