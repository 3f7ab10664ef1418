/*
 * Builds the whole gallery in one pass when the scene table runs the callback that Register gave
 * it: the font first, then camera, event system and canvas, then the controls and the list. Rect
 * creates each RectTransform below the canvas, Panel and Label add an image or a text to one, and
 * Toggle and BuildList assemble larger controls from these. Positions are relative to the parent,
 * so moving a panel moves its children. The sliced images share a single sprite that PanelSprite
 * draws in code.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Player.Demos;

/// <summary>
/// A scene built in code that shows the UI toolkit: a title, mixed Latin and Chinese rich text with colour, size
/// and quad tags, sliced panels, nested stencil masks, a slider, toggles, an input field and a masked scroll
/// list of 200 items. Text uses the CJK font from the built content (the system file when it is missing).
/// Nothing moves, so a given frame looks the same on every run.
/// </summary>
public static class UIGalleryScene
{
    public const string Name = "ui-gallery";
    public const int ListItems = 200;

    public static readonly Color Background = new(0.12f, 0.14f, 0.2f, 1f);
    public static readonly Color PanelColour = new(0.25f, 0.45f, 0.75f, 1f);
    public static readonly Color SliderFill = new(0.95f, 0.6f, 0.1f, 1f);
    public static readonly Color ToggleOn = new(0.2f, 0.8f, 0.3f, 1f);

    /// <summary>
    /// Nothing is built here: the lambda keeps the content path until the scene is loaded.
    /// </summary>
    public static void Register(string content) => Scenes.Register(Name, _ => Build(content));

    private static void Build(string content)
    {
        // A null font leaves the default font name as it was, and the rest of the gallery is still
        // built.
        var font = GameFont.LoadCjk(content, "[Gallery]");
        if (font != null) FontFallbackLoader.Register(Text.DefaultFontName, font);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.backgroundColor = Background;

        // Pointer input reaches the controls through the event system and its input module.
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();

        // Asking for a RectTransform at construction is what lets the cast of root.transform below
        // succeed.
        var root = new SceneObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<UIRaycaster>();
        var canvas = (RectTransform)root.transform;
        var panel = PanelSprite();

        Label(canvas, "Title", "UI Gallery 界面示例", 34, new Vector2(500, 50), new Vector2(0, 430), TextAnchor.MiddleCenter);

        var rich = Panel(canvas, "RichPanel", panel, new Vector2(500, 110), new Vector2(0, 340), new Color(0.2f, 0.22f, 0.3f, 1f));
        Label(rich, "RichText",
            "<color=#ffcc33>Gold 金币</color> ×<size=30>99</size> <quad width=1.5 /> 你好, <color=#66ff88>world</color>!\n" +
            "<size=16>小字 small text</size> 中文与 Latin 混排 <color=#ff6666>红色</color>",
            22, new Vector2(480, 96), Vector2.zero, TextAnchor.MiddleLeft);

        // Sliced panels: one sprite stretched to three sizes keeps its rounded corners.
        Panel(canvas, "Sliced A", panel, new Vector2(90, 60), new Vector2(-190, 240), PanelColour);
        Panel(canvas, "Sliced B", panel, new Vector2(160, 60), new Vector2(-45, 240), new Color(0.7f, 0.3f, 0.7f, 1f));
        Panel(canvas, "Sliced C", panel, new Vector2(150, 90), new Vector2(140, 225), new Color(0.3f, 0.65f, 0.6f, 1f));

        // Nested masks: the inner mask is offset, so the stripe shows only where both rectangles overlap.
        var outer = Panel(canvas, "OuterMask", panel, new Vector2(220, 80), new Vector2(-130, 140), new Color(0.35f, 0.35f, 0.4f, 1f));
        outer.sceneObject.AddComponent<StencilMask>();
        // With centred anchors, the inner mask spans x from -20 to 140 in the outer one, whose
        // right edge is at 110. The overlap is 130 wide, so the 400 × 30 stripe shows as 130 × 30.
        var inner = Panel(outer, "InnerMask", null, new Vector2(160, 120), new Vector2(60, 0), new Color(0.5f, 0.5f, 0.55f, 1f));
        inner.sceneObject.AddComponent<StencilMask>();
        Panel(inner, "Clipped", null, new Vector2(400, 30), new Vector2(-40, 0), new Color(0.9f, 0.2f, 0.3f, 1f));

        // Slider at 70 %.
        var sliderRoot = Rect(canvas, "Slider", new Vector2(200, 24), new Vector2(130, 140));
        var sliderBg = Panel(sliderRoot, "Background", panel, Vector2.zero, Vector2.zero, new Color(0.3f, 0.3f, 0.35f, 1f));
        Stretch(sliderBg);
        var fillArea = Rect(sliderRoot, "Fill Area", Vector2.zero, Vector2.zero);
        Stretch(fillArea);
        var fill = Panel(fillArea, "Fill", panel, Vector2.zero, Vector2.zero, SliderFill);
        var handleArea = Rect(sliderRoot, "Handle Slide Area", Vector2.zero, Vector2.zero);
        Stretch(handleArea);
        var handle = Panel(handleArea, "Handle", panel, new Vector2(24, 36), Vector2.zero, Color.white);
        // The component is added after its parts exist, and value is set last, when fillRect and
        // handleRect are already assigned.
        var slider = sliderRoot.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handle.sceneObject.GetComponent<Image>();
        slider.value = 0.7f;

        Toggle(canvas, panel, "Toggle On", "音乐 Music", true, new Vector2(-150, 60));
        Toggle(canvas, panel, "Toggle Off", "音效 Sound", false, new Vector2(80, 60));

        // Input field with text already typed.
        var input = Panel(canvas, "InputField", panel, new Vector2(440, 50), new Vector2(0, -10), new Color(0.95f, 0.95f, 0.9f, 1f));
        var placeholder = Label(input, "Placeholder", "请输入名字 Enter a name…", 20, new Vector2(420, 40), Vector2.zero, TextAnchor.MiddleLeft);
        placeholder.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        var typed = Label(input, "Text", "", 20, new Vector2(420, 40), Vector2.zero, TextAnchor.MiddleLeft);
        typed.color = new Color(0.1f, 0.1f, 0.15f, 1f);
        // Both labels fill the same box. The typed label starts empty because its string is set
        // through the field, once the field knows textComponent and placeholder.
        var field = input.sceneObject.AddComponent<InputField>();
        field.textComponent = typed;
        field.placeholder = placeholder;
        field.text = "玩家 Player01";

        BuildList(canvas, panel);
    }

    /// <summary>
    /// Nests view, viewport and content: the viewport clips, and the content is the tall strip that
    /// moves inside it. ScrollView is added last because it needs references to both.
    /// </summary>
    private static void BuildList(RectTransform canvas, Sprite panel)
    {
        var view = Panel(canvas, "ScrollView", panel, new Vector2(480, 380), new Vector2(0, -260), new Color(0.18f, 0.2f, 0.26f, 1f));
        // With the anchors stretched below, a negative size is an inset: the 480 × 380 view leaves
        // a 464 × 364 viewport, 8 units in on each side.
        var viewport = Panel(view, "Viewport", null, new Vector2(-16, -16), Vector2.zero, Color.white);
        viewport.anchorMin = Vector2.zero;
        viewport.anchorMax = Vector2.one;
        // The white image only gives the mask its shape and is not drawn itself.
        viewport.sceneObject.AddComponent<StencilMask>().showMaskGraphic = false;
        var content = Rect(viewport, "Content", new Vector2(0, 0), Vector2.zero);
        // Anchored along the viewport's top edge with the pivot at the top, so the content takes
        // the full width and grows downwards as its height increases.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // The layout sets the items' width, which is why they are created 0 wide, but leaves their
        // height of 40 alone.
        var layout = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 4;
        layout.childControlWidth = true;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        // Gives the content its height, which was created as 0. Without padding, 200 items of 40
        // and 199 gaps of 4 make 8796, far more than the viewport shows.
        content.sceneObject.AddComponent<SizeFitter>().verticalFit = SizeFitter.FitMode.PreferredSize;
        for (var i = 1; i <= ListItems; i++)
        {
            var shade = i % 2 == 0 ? new Color(0.3f, 0.34f, 0.45f, 1f) : new Color(0.26f, 0.3f, 0.4f, 1f);
            var item = Panel(content, "Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), panel, new Vector2(0, 40), Vector2.zero, shade);
            var label = Label(item, "Label", $"条目 Item {i.ToString(System.Globalization.CultureInfo.InvariantCulture)}", 20, Vector2.zero, new Vector2(12, 0), TextAnchor.MiddleLeft);
            // Stretch resets the size but not the position, so the label keeps its shift of 12 to
            // the right as a left margin.
            Stretch(label.rectTransform);
        }
        var scroll = view.sceneObject.AddComponent<ScrollView>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollView.MovementType.Clamped;
    }

    /// <summary>
    /// Lays out a 200-wide row: the box covers x from -98 to -62 around the centre and the caption
    /// from -50 to 100. The check mark is created the same way for both states, and isOn decides
    /// whether it shows.
    /// </summary>
    private static void Toggle(RectTransform canvas, Sprite panel, string name, string caption, bool on, Vector2 pos)
    {
        var root = Rect(canvas, name, new Vector2(200, 40), pos);
        var box = Panel(root, "Background", panel, new Vector2(36, 36), new Vector2(-80, 0), Color.white);
        var check = Panel(box, "Checkmark", panel, new Vector2(24, 24), Vector2.zero, ToggleOn);
        Label(root, "Label", caption, 22, new Vector2(150, 40), new Vector2(25, 0), TextAnchor.MiddleLeft);
        // Set up while inactive: enabling shows the check mark's state.
        root.sceneObject.SetActive(false);
        var toggle = root.sceneObject.AddComponent<Engine.UI.Toggle>();
        toggle.targetGraphic = box.sceneObject.GetComponent<Image>();
        toggle.graphic = check.sceneObject.GetComponent<Image>();
        // In an expression the bare name Toggle means this method, so the component's nested enum
        // needs its full name. None switches the check mark without a fade.
        toggle.toggleTransition = Engine.UI.Toggle.ToggleTransition.None;
        toggle.isOn = on;
        root.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Base of the other helpers. Passing false to SetParent keeps the local values instead of the
    /// world placement; size and position are set afterwards, against the new parent. Anchors and
    /// pivot stay at their defaults, for callers to change.
    /// </summary>
    private static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 pos)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Makes the rectangle as large as its parent: sizeDelta is measured against the anchor
    /// rectangle, so zero means the same size. anchoredPosition is left alone, so an exact cover
    /// needs a position of zero.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
    }

    private static RectTransform Panel(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 pos, Color colour)
    {
        var rt = Rect(parent, name, size, pos);
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        // Slicing needs the sprite's border, so a panel without a sprite keeps the default type
        // and is a plain rectangle.
        if (sprite != null) image.type = Image.Type.Sliced;
        image.color = colour;
        return rt;
    }

    private static Text Label(Transform parent, string name, string text, int size, Vector2 box, Vector2 pos, TextAnchor alignment)
    {
        var label = Rect(parent, name, box, pos).sceneObject.AddComponent<Text>();
        label.fontSize = size;
        label.alignment = alignment;
        // White is only the starting colour; the input field's labels are recoloured through the
        // returned Text.
        label.color = Color.white;
        label.text = text;
        return label;
    }

    /// <summary>A white 32 × 32 rounded rectangle with a 10-pixel 9-slice border.</summary>
    private static Sprite PanelSprite()
    {
        const int side = 32, radius = 10;
        var tex = new Texture2D(side, side, TextureFormat.RGBA32, false) { name = "gallery panel" };
        var pixels = new Color32[side * side];
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            // Distance from the pixel centre to the inner square spanning 10 to 22, zero within
            // that span. Only in the corners are both dx and dy above zero, which is what rounds
            // them.
            float dx = Math.Max(Math.Max(radius - x - 0.5f, x + 0.5f - (side - radius)), 0f);
            float dy = Math.Max(Math.Max(radius - y - 0.5f, y + 0.5f - (side - radius)), 0f);
            // The half pixel added centres a one-pixel soft edge on the radius. Pixel (3, 2) has
            // dx 6.5 and dy 7.5, a distance of about 9.92, so alpha is about 0.58; pixel (0, 0) is
            // about 13.4 away and clamps to 0.
            var alpha = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            pixels[y * side + x] = new Color32(255, 255, 255, (byte)(alpha * 255));
        }
        tex.SetPixels32(pixels);
        tex.Apply(false);
        // The border equals the radius, so the curves lie wholly in the unstretched corners and
        // only the 12 pixels between them stretch. Keep side above twice the radius, or no middle
        // is left.
        return Sprite.Create(tex, new Rect(0, 0, side, side), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius, radius, radius, radius));
    }
}
