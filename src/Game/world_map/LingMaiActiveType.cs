namespace GameEngine.SceneNS;

/// <summary>What keeps a vein node closed.</summary>
public enum LingMaiActiveType
{
    默认通畅 = 0,
    怪物锁定节点 = 1,
    任务锁定节点 = 2,
    精英锁定节点 = 3,
    BOSS锁定节点 = 4,
}
