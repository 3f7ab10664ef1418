using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Turns its UI element about its own z axis at a fixed speed, in steps of a fixed interval, at most one step per frame.</summary>
public sealed class UIKeepRotate : UIComponent
{
    [Serialized] public bool isRunning = true;
    [Serialized] public float rotateSpd;
    [Serialized] public float updateInterv = 0.05f;
    private float updateTimer;
    private Vector3 eulerAngles;

    protected override void Awake() => eulerAngles = transform.localEulerAngles;

    protected override void Update()
    {
        if (!isRunning || !sceneObject.activeSelf || !(updateInterv > 0f)) return;
        updateTimer += Time.deltaTime;
        if (updateTimer <= updateInterv) return;
        updateTimer -= updateInterv;
        eulerAngles.z += updateInterv * rotateSpd;
        transform.localEulerAngles = eulerAngles;
    }
}
