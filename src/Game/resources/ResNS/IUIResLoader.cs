using System.Collections;
using Engine.Assets;

namespace GameEngine.ResNS;

/// <summary>Loads atlas bundles ahead of use and keeps them by the path the caller gave.</summary>
public interface IUIResLoader
{
    IEnumerator PrepareAtlasRes(IEnumerable<string?>? atlasPathes, Action? onOneLoaded);

    Bundle? GetAtlasRes(string? key);

    Bundle? PopAtlasRes(string? key);

    void RemoveAtlasRes(string? key);

    void DestroyAtlasRes(string? key);

    void ReleaseAllAtlasRes();
}
