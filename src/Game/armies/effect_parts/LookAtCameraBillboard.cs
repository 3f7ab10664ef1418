using System.Collections;
using Engine.Core;
using Engine.Rendering;

namespace GameEngine.CharaSLG;

/// <summary>Turns its forward axis towards the main camera late each frame.</summary>
public class LookAtCameraBillboard : Behaviour
{
    public Transform? mTrans;
    public Transform? mainCamTransform;

    protected override IEnumerator? Start()
    {
        Take();
        return null;
    }

    protected override void OnEnable() => Take();

    private void Take()
    {
        mTrans = transform;
        mainCamTransform = Camera.main?.transform;
    }

    protected override void LateUpdate()
    {
        if (mTrans == null || mainCamTransform == null || !IsAlive(mainCamTransform)) return;
        Face(mTrans, mainCamTransform.position);
    }

    /// <summary>Turns <paramref name="own"/> for a camera at <paramref name="camera"/>.</summary>
    protected virtual void Face(Transform own, Engine.Mathematics.Vector3 camera) => own.LookAt(camera);
}
