namespace GameEngine.CharaSLG;

/// <summary>The pooled unit models of one key and when they were last used.</summary>
public sealed class ModelQueueInfo
{
    public readonly Queue<SLGUnitModelObj> model_queue = new();
    public float last_update_time;
    public int last_battle_cnt;
    public int last_gc_cnt;
    public float update_count;
}
