/*
 * Shows and removes the scene effect of one blockage, holding at most one lasting effect in the
 * effect field. Two entry points drive it: SwitchEffect follows a status and remembers it in
 * effectStatus, while SetEffectActive simply shows or hides the blockage and remembers that in
 * isShow. Both rely on LoadEffect, LoadBoomEffect and DisposeEffect, and the load methods do
 * nothing while an effect is still held.
 */
using Engine.Mathematics;
using Plugins.Base;
using Plugins.Event;

namespace GameEngine.SceneNS;

/// <summary>One blockage effect of a vein line (or the boss lock of a node): blocked (1), opened with its residue (2) or nothing (0).</summary>
public sealed class LingMaiLockEffect
{
    public const string BOOM_YELLOW = "tx_lingmaizusaihuangsebaokai_mok_scene";
    public const string BOOM_COLD = "tx_lingmaizusailensebaokai_mok_scene";
    public const string RESIDUE_YELLOW = "tx_lingmaizusaihuangsecanliu_mok_scene";
    public const string RESIDUE_COLD = "tx_lingmaizusailensecanliu_mok_scene";
    public const string EVENT_BOOM = "LingmaiBoom";
    public const float BOOM_LIFE_TIME = 2.3f;

    public int lm_id;
    public string EffectName = "";
    public Vector3 Pos;
    public Vector3 Rotation;
    public Vector3 scale = Vector3.one;
    public bool isShow;
    /// <summary>
    /// Handle returned by the effect host, needed to remove the effect again; null means nothing is
    /// held.
    /// </summary>
    public object? effect;
    public int effectStatus;

    public void readFile(BinaryReader br, int version)
    {
        EffectName = br.ReadString();
        Pos = br.ReadVector3();
        Rotation = br.ReadVector3();
        scale = br.ReadVector3();
    }

    public void writeFile(BinaryWriter bw)
    {
        bw.Write(EffectName);
        bw.Write(Pos);
        bw.Write(Rotation);
        bw.Write(scale);
    }

    public static bool IsColdLand(int landform_type) => landform_type is 1 or 5;

    public void SwitchEffect(int status, int landform_type, bool playBoomEffect)
    {
        // Repeating the current status does nothing, so the burst and its event are not triggered
        // a second time.
        if (status == effectStatus) return;
        switch (status)
        {
            case 2:
                // The blockage has to go first, because LoadBoomEffect returns early while effect
                // is set and the residue would never appear.
                DisposeEffect();
                LoadBoomEffect(landform_type, playBoomEffect);
                break;
            case 1:
                DisposeEffect();
                LoadEffect();
                break;
            default:
                BaseLogger.Error($"不应该的灵脉特效状态: {status}");
                break;
        }
        effectStatus = status;
    }

    public void SetEffectActive(bool active)
    {
        if (isShow == active) return;
        if (active) LoadEffect();
        else DisposeEffect();
        isShow = active;
    }

    private object? Add(string name, float life) =>
        WorldEffects.host.AddSceneEffect(name, life, Pos, Quaternion.Euler(Rotation.x, Rotation.y, Rotation.z), scale);

    public void LoadEffect()
    {
        if (effect != null) return;
        if (string.IsNullOrEmpty(EffectName))
        {
            BaseLogger.Error($"灵脉阻塞特效名为空：{lm_id}");
            // effect stays null here, so a later call tries again.
            return;
        }
        effect = Add(EffectName, 0f);
    }

    public void LoadBoomEffect(int landform_type, bool playBoomFlag)
    {
        if (effect != null) return;
        var cold = IsColdLand(landform_type);
        if (playBoomFlag)
        {
            // The handle of the burst is not kept, so DisposeEffect cannot remove it; only the
            // lifetime passed here limits it. The residue below is the effect that is held.
            Add(cold ? BOOM_COLD : BOOM_YELLOW, BOOM_LIFE_TIME);
            EventDispatcher.TriggerLuaEvent(EVENT_BOOM, Pos, lm_id);
        }
        effect = Add(cold ? RESIDUE_COLD : RESIDUE_YELLOW, 0f);
    }

    public void DisposeEffect()
    {
        if (effect == null) return;
        WorldEffects.host.RemoveSceneEffect(effect);
        effect = null;
    }

    public void ClearEffect()
    {
        DisposeEffect();
        // Back to 0, so that the next SwitchEffect to 1 or 2 differs from the stored status and
        // loads its effect again.
        effectStatus = 0;
    }
}
