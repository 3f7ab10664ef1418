using Engine.Core;

namespace Engine.Skeletal;

/// <summary>Skeleton and animation state set-up plus the frozen / frame-limited stepping both renderers share.</summary>
internal sealed class SkelDriver
{
    private float _accumulated;
    private bool _updatedOnce;

    /// <summary>A skeleton (with the initial skin) and its animation state, or nulls with an error logged.</summary>
    public (Skeleton?, SkelAnimState?) Create(SkelDataAsset? asset, string? initialSkinName, string owner)
    {
        _accumulated = 0;
        _updatedOnce = false;
        var data = asset?.GetSkeletonData();
        if (data == null)
        {
            EngineLog.Error($"{owner}: no skeleton data");
            return (null, null);
        }
        var skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(initialSkinName) && initialSkinName != "default") skeleton.SetSkin(initialSkinName);
        return (skeleton, new SkelAnimState(asset!.GetMixTable()!));
    }

    /// <summary>
    /// Whether this frame advances, and by how much: never again once frozen after an update; with the frame limit,
    /// time gathers until 1 / <paramref name="limitFrameCount"/> has passed and is then handed on whole.
    /// </summary>
    public bool Gate(ref float deltaTime, bool freeze, bool useFrameLimit, int limitFrameCount)
    {
        if (freeze && _updatedOnce) return false;
        if (useFrameLimit && limitFrameCount > 0)
        {
            _accumulated += deltaTime;
            if (_accumulated < 1f / limitFrameCount) return false;
            deltaTime = _accumulated;
            _accumulated = 0;
        }
        return true;
    }

    /// <summary>Advances, applies and poses; false when a listener cleared the owner meanwhile.</summary>
    public bool Step(Func<(Skeleton?, SkelAnimState?)> current, float deltaTime)
    {
        var (_, state) = current();
        state?.Update(deltaTime);
        var (skeleton, after) = current();
        if (skeleton == null || after == null) return false;
        after.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        _updatedOnce = true;
        return true;
    }
}
