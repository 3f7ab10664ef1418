using Engine.Assets;
using Engine.Core;
using Engine.Rendering;

namespace GameEngine.ResNS.Atlas;

/// <summary>The sprites of every sprite atlas in a bundle, by sprite name.</summary>
public class AtlasAssetLoadDict : AssetLoadDict
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>Forgets the sprites (they go with the bundle), unloads a kept bundle, and gives a queued load back.</summary>
    public override void Destroy()
    {
        if (_dependLoad)
        {
            DependCancel();
            DependDestroy();
        }
        ClearContents();
    }

    protected override bool Fill(EngineObject? asset, Bundle? bundle)
    {
        if (asset == null) return false;
        if (bundle == null || !bundle.isOpen) return true;
        foreach (var atlas in bundle.LoadAllAssets<SpriteAtlas>())
        {
            foreach (var sprite in atlas.GetSprites())
            {
                if (sprite == null) continue;
                var name = sprite.name;
                if (name.EndsWith(CloneSuffix, StringComparison.Ordinal)) name = name[..^CloneSuffix.Length];
                _assetDict[name] = sprite;
            }
        }
        return true;
    }
}
