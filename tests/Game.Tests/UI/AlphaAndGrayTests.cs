/*
 * Checks that UIAlphaGroup pushes its alpha into the graphics and particle systems below its root,
 * and that UIGraphicGrayHelper swaps colours for grey and gives the first ones back. The alpha
 * tests build a small hierarchy, add the group last, and run a frame before reading colours,
 * because the group applies its value in the frame step. Restoring is tested by disposing or
 * destroying the group. The grey test needs no frames, since SetCtrlGray acts at once.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>Alpha groups over graphics and particle colours, and greying with restored colours.</summary>
[Collection("Engine")]
public sealed class AlphaAndGrayTests : UIFixture
{
    /// <summary>
    /// Both colour keys are white, so the alpha running from a0 to a1 is the only thing that
    /// varies.
    /// </summary>
    private static Gradient G(float a0, float a1)
    {
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(Color.white, 0), new GradientColorKey(Color.white, 1)], [new GradientAlphaKey(a0, 0), new GradientAlphaKey(a1, 1)]);
        return g;
    }

    /// <summary>
    /// The expected alphas are for a group alpha of 0.5. A single colour takes the group's value
    /// outright (0.8 becomes 0.5, not 0.4), while the other modes multiply each alpha: 0.6 gives
    /// 0.3, 0.4 gives 0.2, and 0.2 and 0.8 give 0.1 and 0.4.
    /// </summary>
    public static TheoryData<string, GradientValue, string> Modes => new()
    {
        { "one colour", new GradientValue(new Color(1, 0, 0, 0.8f)), "0.5" },
        { "one gradient", new GradientValue(G(1, 0.6f)), "0.5 0.3" },
        { "two colours", new GradientValue { mode = GradientValueMode.TwoColors, colorMin = new Color(1, 1, 1, 1), colorMax = new Color(1, 1, 1, 0.4f) }, "0.5 0.2" },
        { "two gradients", new GradientValue { mode = GradientValueMode.TwoGradients, gradientMin = G(1, 1), gradientMax = G(0.2f, 0.8f) }, "0.5 0.5 0.1 0.4" },
    };

    /// <summary>
    /// Flattens the alphas of a setting into text, rounded to two decimals to hide float error. The
    /// last arm serves two gradients and needs both of them set.
    /// </summary>
    private static string Alphas(GradientValue v) => v.mode switch
    {
        GradientValueMode.Color => $"{v.color.a:0.##}",
        GradientValueMode.Gradient => string.Join(" ", v.gradient!.alphaKeys.Select(k => $"{k.alpha:0.##}")),
        GradientValueMode.TwoColors => $"{v.colorMin.a:0.##} {v.colorMax.a:0.##}",
        _ => string.Join(" ", v.gradientMin!.alphaKeys.Concat(v.gradientMax!.alphaKeys).Select(k => $"{k.alpha:0.##}")),
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Particle_colours_fade_by_mode_and_come_back_on_dispose(string mode, GradientValue setting, string expected)
    {
        var root = Rect("fx root", new Vector2(10, 10));
        var ps = new SceneObject("ps").AddComponent<ParticleSystem>();
        ps.transform.SetParent(root, false);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = setting;
        // Taken as text before the group exists, so later changes to the gradient objects cannot
        // alter what is compared.
        var before = Alphas(setting);
        var group = root.sceneObject.AddComponent<UIAlphaGroup>();
        group.alpha = 0.5f;
        Frames(1);
        Assert.True(expected == Alphas(ps.colorOverLifetime.color), $"{mode}: {Alphas(ps.colorOverLifetime.color)}");
        group.Dispose();
        Assert.Equal(before, Alphas(ps.colorOverLifetime.color));
    }

    [Fact]
    public void A_module_that_was_off_is_switched_on_white_and_off_again()
    {
        var root = Rect("fx root", new Vector2(10, 10));
        var ps = new SceneObject("ps").AddComponent<ParticleSystem>();
        ps.transform.SetParent(root, false);
        var group = root.sceneObject.AddComponent<UIAlphaGroup>();
        // Holds before any frame has run: adding the group is enough to switch the module on.
        Assert.True(ps.colorOverLifetime.enabled);
        group.alpha = 0.25f;
        Frames(1);
        Assert.Equal(new Color(1, 1, 1, 0.25f), ps.colorOverLifetime.color.color);
        // Destroying the component has to undo its changes too, here by returning the module to
        // its disabled state.
        EngineObject.DestroyNow(group);
        Assert.False(ps.colorOverLifetime.enabled);
    }

    [Fact]
    public void Graphics_get_the_alpha_in_the_first_frame_and_later_ones_only_after_init()
    {
        var root = Rect("panel", new Vector2(10, 10));
        var img = root.sceneObject.AddComponent<Image>();
        img.color = new Color(0.2f, 0.4f, 0.6f, 0.3f);
        var group = root.sceneObject.AddComponent<UIAlphaGroup>();
        Frames(1);
        // The group's untouched alpha of 1 replaces the image's 0.3 instead of scaling it; red,
        // green and blue stay as they were.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), img.color);

        var late = Rect("late", new Vector2(5, 5), parent: root).sceneObject.AddComponent<Image>();
        group.alpha = 0.5f;
        Frames(1);
        // The new image keeps its alpha although the group changed, as the group works on the
        // graphics it has already collected. Init collects again.
        Assert.Equal(1f, late.color.a);
        group.Init();
        Frames(1);
        Assert.Equal(0.5f, late.color.a);
    }

    [Fact]
    public void Grey_and_back_restores_the_first_colours_even_after_a_forced_second_grey()
    {
        var root = Rect("panel", new Vector2(10, 10));
        var img = root.sceneObject.AddComponent<Image>();
        img.color = new Color(1, 0, 0, 1);
        var text = Rect("label", new Vector2(5, 5), parent: root).sceneObject.AddComponent<Text>();
        text.color = new Color(0, 1, 0, 1);

        UIGraphicGrayHelper.SetCtrlGray(root.sceneObject, true, false, false);
        Assert.Equal(UIGraphicGrayHelper._IMAGE_COLOR, img.color);
        Assert.Equal(UIGraphicGrayHelper._TEXT_COLOR, text.color);
        // The last argument forces greying of controls that are already grey. The remembered
        // colours must not be overwritten by the grey ones here, or the restore below would return
        // grey.
        UIGraphicGrayHelper.SetCtrlGray(root.sceneObject, true, false, true);

        // Added while the panel is grey, so no colour was remembered for it; the restore has to
        // leave its blue alone.
        var added = Rect("added", new Vector2(5, 5), parent: root).sceneObject.AddComponent<Image>();
        added.color = new Color(0, 0, 1, 1);
        UIGraphicGrayHelper.SetCtrlGray(root.sceneObject, false, false, false);
        Assert.Equal(new Color(1, 0, 0, 1), img.color);
        Assert.Equal(new Color(0, 1, 0, 1), text.color);
        Assert.Equal(new Color(0, 0, 1, 1), added.color);

        var plain = Rect("plain", new Vector2(5, 5));
        // Restoring something that was never greyed must not attach a helper as a side effect.
        UIGraphicGrayHelper.SetCtrlGray(plain.sceneObject, false, false, false);
        Assert.Null(plain.sceneObject.GetComponent<UIGraphicGrayHelper>());
    }
}
