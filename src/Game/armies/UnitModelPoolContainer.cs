using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>On the unit-model pool's object: empties the pool when the object is destroyed.</summary>
public sealed class UnitModelPoolContainer : Behaviour
{
    protected override void OnDestroy()
    {
        if (SLGUnitModelPool.ExistsInstance) SLGUnitModelPool.Instance.clearPool();
    }
}
