/*
 * Stands in for the manager layer in dispatcher tests: each override appends one text entry to a
 * shared list instead of doing work. The order of the list is therefore the order in which the
 * dispatcher made its calls. Entries carry the argument where the step has one, so a test can
 * check which time value was passed.
 */
using System.Globalization;
using GameEngine.Utils;

namespace Game.Tests.Host;

/// <summary>Records every dispatcher call into the managers, with its argument.</summary>
internal sealed class RecordingManagerSteps : ManagerSteps
{
    public readonly List<string> calls = new();

    private void Rec(string name) => calls.Add(name);
    /// <summary>
    /// The "R" format with the invariant culture gives the same text on every machine: 0.5 becomes
    /// "CsTween(0.5)", not "0,5" under a comma locale.
    /// </summary>
    private void Rec(string name, float v) => calls.Add(name + "(" + v.ToString("R", CultureInfo.InvariantCulture) + ")");

    public override void SetTargetFps(int fps) => calls.Add("SetTargetFps(" + fps.ToString(CultureInfo.InvariantCulture) + ")");
    public override void CKorvWorldUpdate(float dt) => Rec("CKorvWorld", dt);
    public override void CharaSLGForceUpdate(float dt) => Rec("CharaSLGForce", dt);
    public override void EffectUpdate(float dt) => Rec("Effect", dt);
    public override void BezierUpdate(float dt) => Rec("Bezier", dt);
    public override void EffectObjPoolUpdate() => Rec("EffectObjPool");
    public override void CsTweenUpdate(float ut) => Rec("CsTween", ut);
    public override void WRectShowUpdate() => Rec("WRectShow");
    public override void TouchSceneUpdate(float ut) => Rec("TouchScene", ut);
    public override void HexShowUpdate() => Rec("HexShow");
    public override void FOWUpdate(float dt) => Rec("FOW", dt);
    public override void PieceSceneFOGUpdate(float dt) => Rec("PieceSceneFOG", dt);
    public override void PieceSceneTerrainUpdate(float dt) => Rec("PieceSceneTerrain", dt);
    public override void LingMaiTextureUpdate() => Rec("LingMaiTexture");
    /// <summary>
    /// CharaSLGForce and CKorvWorld run in both phases, so the "late:" prefix keeps their two
    /// entries apart.
    /// </summary>
    public override void CharaSLGForceLateUpdate(float d) => Rec("late:CharaSLGForce", d);
    public override void CKorvWorldLateUpdate() => Rec("late:CKorvWorld");
    public override void UIFollowTargetLateUpdate() => Rec("late:UIFollowTarget");
    public override void TextImageRebuildLateUpdate() => Rec("late:TextImageRebuild");
    public override void SoundLateUpdate(float d) => Rec("late:Sound", d);
}
