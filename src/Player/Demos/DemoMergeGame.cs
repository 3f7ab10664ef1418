using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.ResNS;
using GameEngine.RigidObjNS;
using Plugins.UpdateSys;

namespace Player.Demos;

/// <summary>
/// The merge game of the animation demo on the game's own merge types: the item manager's layer
/// "UIRoot/Canvas/LayerScene" under a canvas laid out for 720 x 1280, a box of static walls, the fruit skin's
/// package of item templates opened from the built content in place of the download, and a fixed drop order.
/// Under the merge rule the upper of two touching equal items reports, and both become one of the next level.
/// </summary>
public sealed class DemoMergeGame : Behaviour
{
    public const int Skin = 1;
    public const string PackageName = "fruit_ui";
    public const string PackagePath = "model/rigidobj/asset_package/asset_fruit_ui.assetbundle";

    /// <summary>Canvas units per world unit of the demo camera (orthographic size 5 over 1280 units).</summary>
    public const float CanvasUnitsPerWorldUnit = 128f;

    private static readonly int[] Order = [1, 2, 1, 3, 2, 1, 1, 2, 3, 1, 2, 2, 1, 3, 1, 2];
    private const int DropEvery = 24, Drops = 28;

    private readonly Queue<(string path, Action<EngineObject?, string?> done)> _fetches = new();
    private string _content = "";
    private int _frame, _dropped;

    public int merges { get; private set; }

    /// <summary>Builds the layer, the box and the manager, and serves the package from <paramref name="content"/>.</summary>
    public static DemoMergeGame Build(string content, Sprite white, Color wallColour)
    {
        var uiRoot = new SceneObject("UIRoot", typeof(RectTransform));
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        canvasObject.transform.SetParent(uiRoot.transform, false);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(720, 1280);
        var layer = new SceneObject("LayerScene", typeof(RectTransform));
        layer.transform.SetParent(canvasObject.transform, false);
        var rect = (RectTransform)layer.transform;
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.sizeDelta = Vector2.zero;

        // The box of the earlier world-space layout, in canvas units.
        const float u = CanvasUnitsPerWorldUnit;
        Wall(layer, "BoxFloor", white, wallColour, new Vector2(0, -4.7f * u), new Vector2(5f * u, 0.3f * u));
        Wall(layer, "BoxLeft", white, wallColour, new Vector2(-2.4f * u, -3.2f * u), new Vector2(0.3f * u, 3.2f * u));
        Wall(layer, "BoxRight", white, wallColour, new Vector2(2.4f * u, -3.2f * u), new Vector2(0.3f * u, 3.2f * u));

        var game = new SceneObject("MergeGame").AddComponent<DemoMergeGame>();
        game._content = content;
        game.Begin();
        return game;
    }

    private static void Wall(SceneObject layer, string name, Sprite sprite, Color colour, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.transform.SetParent(layer.transform, false);
        var rect = (RectTransform)o.transform;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var image = o.AddComponent<Image>();
        image.sprite = sprite;
        image.color = colour;
        image.raycastTarget = false;
        o.AddComponent<BoxCollider2D>().size = size;
    }

    private void Begin()
    {
        // The demo has no download: the package comes from the built content, listed as the server would list it.
        ABResLoad.fetchOverride = (path, done) => _fetches.Enqueue((path, done));
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(PackagePath + ",0123456789abcdef0123456789abcdef,1\n"));
        RigidItemMgr.ClearResType();
        RigidItemMgr.AddItemResType(Skin, PackageName);
        var mgr = RigidItemMgr.instance;
        mgr.Init();
        mgr.RegistMaxLevel(11);
        mgr.SwitchCollFuncType(1, "");
        mgr.BindCompCallBack(OnMerge);
    }

    protected override void Update()
    {
        // Fetches are answered a frame after they are asked for, as a download would be.
        for (var n = _fetches.Count; n > 0; n--)
        {
            var (path, done) = _fetches.Dequeue();
            var bundle = ContentFiles.LoadBundle(_content, path, "[AnimDemo]");
            done(bundle, bundle == null ? "not in the built content" : null);
        }
        ResManager.Instance.Update();
        if (++_frame % DropEvery != 1 || _dropped >= Drops) return;
        _dropped++;
        var level = Order[(_dropped - 1) % Order.Length];
        var x = ((_dropped * 37) % 31) / 10f - 1.5f;
        Drop(level, new Vector2(x, -0.9f) * CanvasUnitsPerWorldUnit);
    }

    private static void Drop(int level, Vector2 at) => RigidItemMgr.instance.AddItem(Skin, level, new Vector3(at.x, at.y, 0))?.EnableColl();

    private void OnMerge(int itemType, Vector2 pos, int srcUid, int destUid)
    {
        var mgr = RigidItemMgr.instance;
        if (destUid == 0 || mgr.GetItem(srcUid) == null || mgr.GetItem(destUid) == null) return;
        mgr.RemoveItemByID(srcUid);
        mgr.RemoveItemByID(destUid);
        Drop(itemType + 1, pos);
        merges++;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[AnimDemo] level {0} merged ({1})", itemType, merges));
    }

    protected override void OnDestroy()
    {
        RigidItemMgr.InstanceDestroy();
        ABResLoad.fetchOverride = null;
    }
}
