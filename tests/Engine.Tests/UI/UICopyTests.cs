/*
 * Builds one UI item whose image, layout group, button and label carry distinctive values,
 * instantiates it under the same canvas and checks the copy value by value. BuildItem sets those
 * values and the test repeats them as literals, so a change in one has to be made in the other.
 * The label's mesh is read last, after an engine step.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UICopyTests : UITestBase
{
    [Fact]
    public void Instantiated_ui_trees_keep_component_state()
    {
        // Registered before the tree is built, because the label refers to its font only by the
        // name "fixed".
        FontFallbackLoader.Register("fixed", Font.CreateFixedMetric("fixed"));
        var canvas = OverlayCanvas();
        var (item, _) = BuildItem(canvas);
        var img = item.sceneObject.GetComponent<Image>()!;

        var copy = EngineObject.Instantiate(item.sceneObject, canvas.transform);
        var rt = Assert.IsType<RectTransform>(copy.transform);
        Assert.Equal(new Vector2(120, 40), rt.sizeDelta);
        Assert.Equal(new Vector2(5, 6), rt.anchoredPosition);
        Assert.Equal(new Vector2(0, 1), rt.pivot);
        var ci = copy.GetComponent<Image>()!;
        Assert.Equal(Color.red, ci.color);
        Assert.Equal(Image.Type.Filled, ci.type);
        Assert.Equal(0.5f, ci.fillAmount);
        // The sprite is an asset reference: the copied image must point at the same object, not at
        // a duplicate.
        Assert.Same(img.sprite, ci.sprite);
        var cg = copy.GetComponent<HorizontalLayoutGroup>()!;
        Assert.Equal(7f, cg.spacing);
        // Top is the third RectOffset argument, so (1, 2, 3, 4) gives 3.
        Assert.Equal(3, cg.padding.top);
        Assert.False(copy.GetComponent<Button>()!.interactable);
        var cl = copy.transform.Find("Label")!.sceneObject.GetComponent<Text>()!;
        Assert.Equal("copy me", cl.text);
        Assert.Equal(22, cl.fontSize);
        Assert.Equal("fixed", cl.fontName);
        Assert.Equal(TextAnchor.MiddleCenter, cl.alignment);
        engine.Step();
        // "copy me" has seven characters, and the space counts too: four vertices each make 28.
        Assert.Equal(4 * 7, cl.canvasItem.mesh.vertexCount);
    }

    /// <summary>"Item" under <paramref name="canvas"/>: a filled image with a sprite, a layout group, a button and a "Label" text (font "fixed").</summary>
    internal static (RectTransform item, Text label) BuildItem(Canvas canvas)
    {
        var item = Child(canvas.transform, "Item", new Vector2(120, 40), new Vector2(5, 6));
        item.pivot = new Vector2(0, 1);
        var img = Add<Image>(item);
        img.color = Color.red;
        img.type = Image.Type.Filled;
        img.fillAmount = 0.5f;
        img.sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var group = Add<HorizontalLayoutGroup>(item);
        group.padding = new RectOffset(1, 2, 3, 4);
        group.spacing = 7;
        var button = Add<Button>(item);
        button.interactable = false;
        var label = Add<Text>(Child(item, "Label", new Vector2(100, 30)));
        label.fontName = "fixed";
        label.text = "copy me";
        label.fontSize = 22;
        label.alignment = TextAnchor.MiddleCenter;
        return (item, label);
    }
}
