namespace GameEngine.ResNS;

/// <summary>A <see cref="LoadGoItem"/> requested at high priority, as screens are.</summary>
public class LoadUIItem : LoadGoItem
{
    public LoadUIItem(string? path, Action<Engine.Core.EngineObject?>? successCallback, Action? failCallBack, Action? cancelCallback)
        : base(path, successCallback, failCallBack, cancelCallback)
    {
    }

    protected override void StartLoadImplement(bool permanentHold) => StartUILoad(permanentHold);
}
