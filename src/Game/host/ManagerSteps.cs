using Engine.Core;

namespace GameEngine.Utils;

/// <summary>
/// The per-frame calls of the dispatcher into managers that live in other parts of the game. Each call goes
/// through here until its manager exists in this code base; a test installs a recording subclass as
/// <see cref="current"/>. The defaults do nothing, except the frame-rate setter.
/// </summary>
internal class ManagerSteps
{
    internal static ManagerSteps current = new();

    public virtual void SetTargetFps(int fps) => App.targetFrameRate = fps;

    public virtual void CKorvWorldUpdate(float dt) { }
    public virtual void CharaSLGForceUpdate(float dt) { }
    public virtual void EffectUpdate(float dt) { }
    public virtual void BezierUpdate(float dt) { }
    public virtual void EffectObjPoolUpdate() { }
    public virtual void CsTweenUpdate(float ut) { }
    public virtual void WRectShowUpdate() { }
    public virtual void TouchSceneUpdate(float ut) { }
    public virtual void HexShowUpdate() { }
    public virtual void FOWUpdate(float dt) { }
    public virtual void PieceSceneFOGUpdate(float dt) { }
    public virtual void PieceSceneTerrainUpdate(float dt) { }
    public virtual void LingMaiTextureUpdate() { }

    public virtual void CharaSLGForceLateUpdate(float d) { }
    public virtual void CKorvWorldLateUpdate() { }
    public virtual void UIFollowTargetLateUpdate() { }
    public virtual void TextImageRebuildLateUpdate() { }
    public virtual void SoundLateUpdate(float d) { }
}
