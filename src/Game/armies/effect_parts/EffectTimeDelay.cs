/*
 * Start schedules a single delayed call, and OnEffectEventFire then applies ModeSet to the target.
 * The mode is read when the call fires, so a change made during the wait still counts.
 */
using System.Collections;
using Engine.Animation;
using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>After <see cref="timeDelay"/> seconds from its first frame, shows, hides, plays or stops <see cref="trans"/>.</summary>
public sealed class EffectTimeDelay : Behaviour
{
    public EffectTimeDelayMode ModeSet;
    public float timeDelay;
    public Transform? trans;

    protected override IEnumerator? Start()
    {
        // Without a target or with mode None nothing is scheduled, so assigning them after Start
        // has no effect.
        if (trans != null && ModeSet != EffectTimeDelayMode.None) InvokeLater(nameof(OnEffectEventFire), timeDelay);
        return null;
    }

    private void OnEffectEventFire()
    {
        // The target can be destroyed during the wait, so it is checked again here.
        if (trans == null || !IsAlive(trans)) return;
        switch (ModeSet)
        {
            case EffectTimeDelayMode.GameObjectOn:
                trans.sceneObject.SetActive(true);
                break;
            case EffectTimeDelayMode.GameObjectOff:
                trans.sceneObject.SetActive(false);
                break;
            case EffectTimeDelayMode.AnimationStart:
                trans.GetComponent<ClipPlayer>()?.Play();
                break;
            case EffectTimeDelayMode.AnimationStop:
                trans.GetComponent<ClipPlayer>()?.Stop();
                break;
        }
    }
}
