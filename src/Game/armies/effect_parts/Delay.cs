/*
 * Begin hides the children and schedules DelayFunc, which shows them again; isInDelayProc marks
 * the time in between. Disabling during that time cancels the call and clears the flag, so the
 * next enable waits the full delay.
 */
using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>Keeps the object's direct children hidden for <see cref="delayTime"/> seconds after each creation or enable.</summary>
public sealed class Delay : Behaviour
{
    public float delayTime = 1;
    public bool isInDelayProc;

    protected override void Awake() => Begin();

    protected override void OnEnable() => Begin();

    private void Begin()
    {
        // Awake and OnEnable both come here, and the flag keeps the second call from scheduling
        // DelayFunc twice.
        if (isInDelayProc) return;
        isInDelayProc = true;
        foreach (Transform child in transform) child.sceneObject.SetActive(false);
        InvokeLater(nameof(DelayFunc), delayTime);
    }

    private void DelayFunc()
    {
        foreach (Transform child in transform) child.sceneObject.SetActive(true);
        isInDelayProc = false;
    }

    protected override void OnDisable()
    {
        if (!isInDelayProc) return;
        CancelInvoke(nameof(DelayFunc));
        isInDelayProc = false;
    }
}
