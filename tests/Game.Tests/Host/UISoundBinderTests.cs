/*
 * Checks how SoundManager attaches UISoundBinder components to buttons and toggles, and how those
 * binders turn control events into sound. Binding searches below the given object and stores kind,
 * channel and source on a binder beside the control. Tests then fire the control's event and read
 * the manager's live count to see whether a new instance started.
 */
using Engine.Core;
using Engine.UI;
using GameEngine.Sound;
using GameEngine.UI;

namespace Game.Tests.Host;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel, which matters because the engine
/// and the sound manager are shared static state.
/// </summary>
[Collection("Engine")]
public sealed class UISoundBinderTests : SoundFixture
{
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    [Fact]
    public void Binding_covers_every_kind_below_the_object_inactive_ones_included_and_keeps_the_first_binding()
    {
        var root = new SceneObject("panel");
        var button = Child(root, "button").AddComponent<Button>();
        var hidden = Child(root, "hidden");
        hidden.SetActive(false);
        var ubutton = Child(hidden, "ubutton").AddComponent<UButton>();
        var goods = Child(root, "goods").AddComponent<UGoodsButton>();
        // An object with both button types gets a single binder, and its kind is that of the plain
        // Button.
        var both = Child(root, "both");
        both.AddComponent<Button>();
        both.AddComponent<UButton>();
        var toggle = Child(root, "toggle").AddComponent<Toggle>();

        SoundManager.BindButtonSound(root, 2, "click");
        // This repeated binding must change nothing: the expected values below still show channel
        // 2 and "click".
        SoundManager.BindButtonSound(root, 3, "boom");
        SoundManager.BindToggleSound(root, 2, "boom");
        SoundManager.BindButtonSound(null!, 2, "click");

        (Component control, int kind, string src)[] expected =
        [
            (button, UISoundBinder.KIND_BUTTON, "click"), (ubutton, UISoundBinder.KIND_UBUTTON, "click"),
            (goods, UISoundBinder.KIND_UGOODSBUTTON, "click"), (both.GetComponent<Button>()!, UISoundBinder.KIND_BUTTON, "click"),
            (toggle, UISoundBinder.KIND_TOGGLE, "boom"),
        ];
        foreach (var (control, kind, src) in expected)
        {
            var binders = control.sceneObject.GetComponents<UISoundBinder>();
            var b = Assert.Single(binders);
            Assert.Equal((kind, 2, src, true), (b.kind, b.channel, b.src, b.registered));
        }
        // The panel has no control of its own, so the search leaves no binder on it.
        Assert.Null(root.GetComponent<UISoundBinder>());
    }

    [Fact]
    public void A_click_plays_a_fixed_sound_on_its_one_instance_and_any_other_as_a_one_shot()
    {
        var m = Ready();
        // "boom" becomes a fixed sound with id 5, so two clicks reuse one instance and the live
        // count stays at 1. "click" is not fixed, so the button and the toggle each add an
        // instance, giving 2 and then 3.
        m.SetFixedSoundId("boom", 5);
        var root = new SceneObject("panel");
        var button = Child(root, "b").AddComponent<Button>();
        var ubutton = Child(root, "u").AddComponent<UButton>();
        var toggle = Child(root, "t").AddComponent<Toggle>();
        SoundManager.BindButtonSound(button.sceneObject, 2, "boom");
        SoundManager.BindButtonSound(ubutton.sceneObject, 2, "click");
        SoundManager.BindToggleSound(toggle.sceneObject, 2, "click");

        button.onClick.Invoke();
        button.onClick.Invoke();
        Assert.Equal(1, m.liveCount);
        Assert.True(m.GetInstance(5)!.IsPlaying());

        ubutton.onClick!.Invoke();
        Assert.Equal(2, m.liveCount);
        Frames(7);
        toggle.isOn = !toggle.isOn;
        Assert.Equal(3, m.liveCount);
    }

    [Fact]
    public void A_disabled_binder_or_control_plays_nothing()
    {
        var m = Ready();
        var o = new SceneObject("b");
        var button = o.AddComponent<UButton>();
        SoundManager.BindButtonSound(o, 2, "click");
        var binder = o.GetComponent<UISoundBinder>()!;
        binder.enabled = false;
        button.onClick!.Invoke();
        // The binder is enabled again before the control is disabled, so each switch is shown to
        // silence the click by itself.
        binder.enabled = true;
        button.enabled = false;
        button.onClick!.Invoke();
        Assert.Equal(0, m.liveCount);
        button.enabled = true;
        button.onClick!.Invoke();
        Assert.Equal(1, m.liveCount);
    }

    [Theory]
    [InlineData(UISoundBinder.KIND_NONE, false)]
    [InlineData(UISoundBinder.KIND_BUTTON, true)] // no button on the object: nothing added, still registered
    [InlineData(7, true)]
    public void Registration_without_a_matching_control_adds_nothing(int kind, bool registered)
    {
        var o = new SceneObject("plain");
        // The object has only a UButton, and its onClick is null. Registering must cope with that,
        // and KIND_NONE is the one case that leaves the binder unregistered.
        o.AddComponent<UButton>().onClick = null;
        var binder = o.AddComponent<UISoundBinder>();
        binder.kind = kind;
        binder.src = "click";
        binder.RegisterEvent();
        Frames(1);
        Assert.Equal(registered, binder.registered);
    }
}
