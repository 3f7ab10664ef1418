using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Engine.Input;
using Color = Engine.Mathematics.Color;

namespace Engine.Backends.Raylib;

/// <summary>
/// The confirm box shown over the game: a dimmed screen, a panel with title, text and two buttons. It is an
/// overlay canvas of the scene, drawn with the font given in <see cref="font"/> (any script the UI font covers),
/// so it is in the render surface and in screenshots. Enter confirms, Escape cancels, a click on a button
/// answers; the answer is called on the main thread.
/// </summary>
public sealed class RaylibModal : IModalDialog
{
    /// <summary>The name the box's font is registered under for its texts.</summary>
    public const string FontName = "modal_box";

    private const int PanelWidth = 420, PanelHeight = 200, ButtonWidth = 120, ButtonHeight = 40;
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color PanelColour = new(0.16f, 0.17f, 0.2f, 1f);
    private static readonly Color ConfirmColour = new(0.27f, 0.43f, 0.78f, 1f);
    private static readonly Color CancelColour = new(0.35f, 0.36f, 0.4f, 1f);

    private readonly Queue<(string title, string content, string confirm, string cancel, Action<bool> answer)> _queue = new();
    private SceneObject? _root;
    private RectTransform? _panel, _confirmButton, _cancelButton;
    private Text? _title, _content, _confirmText, _cancelText;

    public bool isOpen => _queue.Count > 0;

    /// <summary>The font of the box's texts (the game's UI font); without one the texts use the default font.</summary>
    public Font? font { get; set; }

    public void ShowConfirm(string title, string content, string confirm, string cancel, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _queue.Enqueue((title ?? "", content ?? "", string.IsNullOrEmpty(confirm) ? "OK" : confirm, cancel ?? "", answer));
        if (_queue.Count == 1) ShowFront();
    }

    /// <summary>Keeps the open box on screen (once per frame, when the frame is presented).</summary>
    public void DrawAndHandle(int windowW, int windowH)
    {
        if (_queue.Count > 0 && !EngineObject.IsAlive(_root)) ShowFront();
    }

    /// <summary>
    /// Answers the open box from one frame's input (the game gets none while the box is open): Enter confirms,
    /// Escape cancels (confirms a box without cancel), a click on a button answers it.
    /// </summary>
    public void HandleInput(InputSnapshot input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (_queue.Count == 0) return;
        var (_, _, _, cancel, answer) = _queue.Peek();
        if (!EngineObject.IsAlive(_root)) ShowFront();
        var hasCancel = !string.IsNullOrEmpty(cancel);
        bool? result = null;
        if (input.keysPressed.Contains(Key.Return) || input.keysPressed.Contains(Key.KeypadEnter)) result = true;
        else if (input.keysPressed.Contains(Key.Escape)) result = !hasCancel;
        else if ((input.buttonsPressed & 1) != 0)
        {
            if (Hit(_confirmButton, input.mousePosition)) result = true;
            else if (hasCancel && Hit(_cancelButton, input.mousePosition)) result = false;
        }
        if (result is not { } r) return;
        _queue.Dequeue();
        if (_queue.Count > 0) ShowFront();
        else if (EngineObject.IsAlive(_root)) _root!.SetActive(false);
        Guard.Run(this, () => answer(r));
    }

    /// <summary>True when the surface point <paramref name="p"/> (bottom-left origin) is inside the button.</summary>
    private static bool Hit(RectTransform? button, Vector2 p)
    {
        if (button == null || !EngineObject.IsAlive(button)) return false;
        var c = button.anchoredPosition + new Vector2(Screen.width / 2f, Screen.height / 2f);
        var half = button.sizeDelta / 2f;
        return p.x >= c.x - half.x && p.x <= c.x + half.x && p.y >= c.y - half.y && p.y <= c.y + half.y;
    }

    private void ShowFront()
    {
        if (_queue.Count == 0) return;
        if (font != null && EngineObject.IsAlive(font)) FontFallbackLoader.Register(FontName, font);
        if (!EngineObject.IsAlive(_root)) Build();
        var (title, content, confirm, cancel, _) = _queue.Peek();
        var hasCancel = !string.IsNullOrEmpty(cancel);
        var fontName = font != null && EngineObject.IsAlive(font) ? FontName : Text.DefaultFontName;
        foreach (var t in new[] { _title!, _content!, _confirmText!, _cancelText! }) t.fontName = fontName;
        _title!.text = title;
        _content!.text = content;
        _confirmText!.text = confirm;
        _cancelText!.text = cancel;
        _cancelButton!.sceneObject.SetActive(hasCancel);
        var w = Math.Min(PanelWidth, Math.Max(1, Screen.width) - 40);
        _panel!.sizeDelta = new Vector2(w, PanelHeight);
        var buttonY = -PanelHeight / 2f + 16 + ButtonHeight / 2f;
        var offset = w / 2f - 16 - ButtonWidth / 2f;
        _confirmButton!.anchoredPosition = new Vector2(hasCancel ? offset : 0, buttonY);
        _cancelButton.anchoredPosition = new Vector2(-offset, buttonY);
        _root!.SetActive(true);
    }

    private void Build()
    {
        _root = new SceneObject("ModalBox", typeof(RectTransform));
        Scenes.MarkPersistent(_root);
        var canvas = _root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenOverlay;
        canvas.sortingOrder = short.MaxValue;
        var dim = Box(_root.transform, "Dim", Vector2.zero, Vector2.zero, Dim);
        dim.anchorMin = Vector2.zero;
        dim.anchorMax = Vector2.one;
        _panel = Box(_root.transform, "Panel", new Vector2(PanelWidth, PanelHeight), Vector2.zero, PanelColour);
        _title = Label(_panel, "Title", 24, new Vector2(-32, 36), new Vector2(0, PanelHeight / 2f - 34));
        _content = Label(_panel, "Content", 18, new Vector2(-32, 70), new Vector2(0, 8));
        _content.color = new Color(0.85f, 0.86f, 0.9f, 1f);
        _confirmButton = Box(_panel, "Confirm", new Vector2(ButtonWidth, ButtonHeight), Vector2.zero, ConfirmColour);
        _confirmButton.anchorMin = _confirmButton.anchorMax = new Vector2(0.5f, 0.5f);
        _confirmText = Label(_confirmButton, "Text", 20, Vector2.zero, Vector2.zero);
        _cancelButton = Box(_panel, "Cancel", new Vector2(ButtonWidth, ButtonHeight), Vector2.zero, CancelColour);
        _cancelText = Label(_cancelButton, "Text", 20, Vector2.zero, Vector2.zero);
    }

    private static RectTransform Box(Transform parent, string name, Vector2 size, Vector2 pos, Color colour)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = false;
        return rt;
    }

    /// <summary>A centred label; a zero <paramref name="size"/> fills the parent, a negative one insets it.</summary>
    private static Text Label(RectTransform parent, string name, int fontSize, Vector2 size, Vector2 pos)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        if (size.x <= 0)
        {
            rt.anchorMin = new Vector2(0, 0.5f);
            rt.anchorMax = new Vector2(1, 0.5f);
            rt.sizeDelta = new Vector2(size.x, size.y > 0 ? size.y : 0);
            if (size.y <= 0)
            {
                rt.anchorMin = Vector2.zero;
                rt.anchorMax = Vector2.one;
            }
        }
        else rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        // The font name is set before the text is first enabled, so the default font is never looked up.
        rt.sceneObject.SetActive(false);
        var text = rt.sceneObject.AddComponent<Text>();
        text.fontName = FontName;
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        rt.sceneObject.SetActive(true);
        return text;
    }
}
