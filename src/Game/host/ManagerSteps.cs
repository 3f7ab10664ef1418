using CsTween;
using Engine.Core;
using GameEngine.CharaSLG;
using GameEngine.SceneNS;
using GameEngine.UI;

namespace GameEngine.Utils;

/// <summary>
/// The dispatcher's calls into the managers of the other game parts, each through the manager's static
/// accessor (which creates it on first use). A test installs a recording subclass as <see cref="current"/>.
/// </summary>
internal class ManagerSteps
{
    internal static ManagerSteps current = new();

    public virtual void SetTargetFps(int fps) => Plugins.SDK.SDKHelper.SetTargetFps(fps);

    public virtual void CKorvWorldUpdate(float dt) => CKorvWorldMgr.instance.Update(dt);
    public virtual void CharaSLGForceUpdate(float dt) => CharaSLGForceMgr.Instance.Update(dt);
    public virtual void EffectUpdate(float dt) => EffectMgr.instance.update(dt);
    public virtual void BezierUpdate(float dt) => BezierMgr.Update(dt);
    public virtual void EffectObjPoolUpdate() => EffectObjPool.Instance.update();
    public virtual void CsTweenUpdate(float ut) => CsTweenManager.Instance.Update(ut);
    public virtual void WRectShowUpdate() => WRectShowHelper.instance.Update();
    public virtual void TouchSceneUpdate(float ut) => TouchSceneHelper.instance.Update(ut);
    public virtual void HexShowUpdate() => HexShowHelper.instance.Update();
    public virtual void FOWUpdate(float dt) => FOWManager.instance.Update(dt);
    public virtual void PieceSceneFOGUpdate(float dt) => PieceSceneFOGManager.instance.Update(dt);
    public virtual void PieceSceneTerrainUpdate(float dt) => PieceSceneTerrainManager.instance.Update(dt);
    public virtual void LingMaiTextureUpdate() => LingMaiTextureHelper.instance.Update();

    public virtual void CharaSLGForceLateUpdate(float d) => CharaSLGForceMgr.Instance.LateUpdate(d);
    public virtual void CKorvWorldLateUpdate() => CKorvWorldMgr.instance.LateUpdate();
    public virtual void UIFollowTargetLateUpdate() => UIFollowTargetMgr.instance.LateUpdate();
    public virtual void TextImageRebuildLateUpdate() => TextImageRebuildMgr.LateUpdate();
    public virtual void SoundLateUpdate(float d) => GameEngine.Sound.SoundManager.LateUpdate(d);
}
