/*
 * Checks the numbers that the curved world and the backdrop pass on to rendering: bent heights,
 * the zoom value, the culling matrix and the backdrop's vertices. The helper is reached through a
 * shared instance and keeps its state between calls, so the order counts: Init with a camera,
 * SetEnable, then OnPreCull and OnPostRender around the drawing.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class CurveWorldTests : WorldFixture
{
    private static Camera MakeCamera(Vector3 pos)
    {
        var cam = new SceneObject("3DCamera").AddComponent<Camera>();
        cam.transform.position = pos;
        return cam;
    }

    [Fact]
    public void The_bend_lifts_the_ground_under_the_camera_and_leaves_points_alone_while_off()
    {
        var helper = CurveWorldHelper.instance;
        helper.Init(MakeCamera(new Vector3(10, 50, 20)));
        var p = new Vector3(10, 0, 20);
        Assert.Equal(p, helper.ConvertToCurvePos(p));
        helper.SetEnable(true, true);
        Assert.True(Shader.IsKeywordEnabled(CurveWorldHelper.KEYWORD_CURVE));
        // The point lies straight below the camera, so the expected height is 1 less two small
        // terms: 0.3627 to the fourth power, about 0.0173, and about 0.0014 from the exponential,
        // which gives 0.981.
        var d = 18.5 / 51;
        Assert.Equal((float)(-(d * d * d * d) + 1 - 1 / (1 + Math.Exp(6.6))), helper.ConvertToCurvePos(p).y, 4);
        Assert.Equal(0.98f, helper.ConvertToCurvePos(p).y, 1);
        var ahead = helper.ConvertToCurvePos(new Vector3(10, 0, 86));
        // The root is 66 - 18.5 = 47.5 written as an expanded square. At 66 ahead of the camera
        // the lift has dropped to 0.5, so the height is 0.5 - 0.7525, about -0.25.
        var dd = Math.Sqrt(18.5 * 18.5 - 2 * 18.5 * 66 + 66 * 66) / 51;
        Assert.Equal((float)(-(dd * dd * dd * dd) + 0.5), ahead.y, 3);
        Assert.Equal(helper.ConvertToCurvePos(p), helper.ConvertToCurvePos(p.x, p.y, p.z));
        helper.SetEnable(false, false);
        Assert.False(Shader.IsKeywordEnabled(CurveWorldHelper.KEYWORD_CURVE));
    }

    /// <summary>
    /// Two scales at each end give the same value, so the zoom value is held at its limits and does
    /// not run past them.
    /// </summary>
    [Theory]
    [InlineData(0.7f, -53f)]
    [InlineData(0.818f, -53f)]
    [InlineData(1.3f, 10f)]
    [InlineData(2f, 10f)]
    public void The_zoom_value_runs_from_minus_53_to_10_and_the_battle_view_holds_minus_25(float scale, float value)
    {
        var helper = CurveWorldHelper.instance;
        var cam = MakeCamera(new Vector3(0, 40, 0));
        helper.Init(cam);
        helper.SetEnable(true, true);
        CKorvWorldMgr.instance.view_scale = scale;
        helper.OnPreCull();
        Assert.Equal(value, Shader.GetGlobalFloat("_ViewScaleValue"), 3);
        // The special culling matrix may last only from OnPreCull to OnPostRender, which has to
        // bring back the plain product of projection and view.
        Assert.NotEqual(cam.projectionMatrix * cam.worldToCameraMatrix, cam.cullingMatrix);
        helper.OnPostRender();
        Assert.Equal(cam.projectionMatrix * cam.worldToCameraMatrix, cam.cullingMatrix);
        helper.SetViewScaleOnBattle();
        helper.OnPreCull();
        Assert.Equal(-25f, Shader.GetGlobalFloat("_ViewScaleValue"));
        // The second call leaves the battle view and restores the zoom value at once, without
        // another OnPreCull.
        helper.SetViewScaleOnBattle();
        Assert.Equal(value, Shader.GetGlobalFloat("_ViewScaleValue"), 3);
    }

    [Fact]
    public void The_backdrop_is_eight_quads_over_minus_40_to_40_in_portrait()
    {
        var bg = BackGroundManager.instance;
        bg._Init_BackGround(new SceneObject("root"));
        var v = bg.Vertices!;
        // Eight quads of four vertices each.
        Assert.Equal(32, v.Length);
        Assert.Equal((-40f, 40f), (v.Min(x => x.x), v.Max(x => x.x)));
        bg.SetBackGroundData(new Color(0.2f, 0.3f, 0.4f, 1));
        bg._Update_BackGround(3);
        Assert.True(bg.Active);
        bg._Release_BackGround();
        Assert.False(bg.Active);
    }
}
