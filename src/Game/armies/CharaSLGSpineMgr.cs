/*
 * Keeps one character per id and files its object under the parent for its layer. AddUnit is the
 * main path: it returns a living character already listed, or has CreateUnit put the component on
 * the caller's object, parents that object and records it. The parent nodes are looked up or built
 * by Init, which AddUnit calls itself when the node it needs is missing or destroyed. RemoveUnit
 * ends one character; Release ends them all and drops the shared instance.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.Utils;

namespace GameEngine.CharaSLG;

/// <summary>
/// The registry of skeletal characters by id, with the two parent nodes of world characters ("Spine2DNode" with a
/// canvas for the city, "SpineBattleNode" for battle) and the pixels-per-unit factor of each layer.
/// </summary>
public sealed class CharaSLGSpineMgr
{
    public const string NODE_2D = "Spine2DNode";
    public const string NODE_BATTLE = "SpineBattleNode";

    private static CharaSLGSpineMgr? s_Instance;

    private readonly Dictionary<ulong, CharaSLGSpine> _unitDic = new();
    private SceneObject? _unit_2DNode;
    private SceneObject? _unit_battleNode;
    public float _2d_canvasPixelsPerUnit = 1;
    public float _battle_canvasPixelsPerUnit = 1;
    public float _ui_canvasPixelsPerUnit = 1;

    /// <summary>
    /// Reading this creates the manager on demand, also after Release, but does not run Init; test
    /// ExistsInstance to ask without creating.
    /// </summary>
    public static CharaSLGSpineMgr Instance => s_Instance ??= new CharaSLGSpineMgr();

    public static bool ExistsInstance => s_Instance != null;

    public int Count => _unitDic.Count;

    public SceneObject? unit2DNode => Alive(_unit_2DNode);

    public SceneObject? unitBattleNode => Alive(_unit_battleNode);

    /// <summary>
    /// A destroyed engine object can still be held by a non-null field, so both node properties
    /// turn it into null and callers need only a null test.
    /// </summary>
    private static SceneObject? Alive(SceneObject? o) => o != null && EngineObject.IsAlive(o) ? o : null;

    public void Init()
    {
        _2d_canvasPixelsPerUnit = 1;
        if (unit2DNode == null)
        {
            _unit_2DNode = SceneObject.Find(NODE_2D);
            if (_unit_2DNode == null)
            {
                // Only a canvas added here supplies the factor; a node found by name leaves it at
                // 1.
                _unit_2DNode = MakeNode(NODE_2D, "CityBuild");
                var canvas = _unit_2DNode.AddComponent<Canvas>();
                _2d_canvasPixelsPerUnit = canvas.referencePixelsPerUnit;
                var cam = CameraUtils.GetCamera(GameCameraType.Camera_2D);
                if (cam != null) canvas.worldCamera = cam;
            }
        }
        _battle_canvasPixelsPerUnit = 1;
        if (unitBattleNode == null)
        {
            _unit_battleNode = SceneObject.Find(NODE_BATTLE) ?? MakeNode(NODE_BATTLE, "Model");
        }
        _ui_canvasPixelsPerUnit = 1;
    }

    private static SceneObject MakeNode(string name, string layer)
    {
        var o = new SceneObject(name);
        o.transform.position = Vector3.zero;
        o.transform.rotation = Quaternion.identity;
        o.transform.localScale = Vector3.one;
        var l = Layers.NameToLayer(layer);
        // A layer name that is not defined gives a negative number, and the node then keeps its
        // default layer.
        if (l >= 0) o.layer = l;
        return o;
    }

    /// <summary>The character of <paramref name="uni_id"/>, made on <paramref name="attach_obj"/> and placed by layer when new.</summary>
    public CharaSLGSpine AddUnit(ulong uni_id, SceneObject attach_obj, string? force_layer)
    {
        // With a living character under this id, attach_obj and force_layer are ignored and
        // nothing is moved. A destroyed one falls through and its entry is overwritten below.
        if (_unitDic.TryGetValue(uni_id, out var known) && EngineObject.IsAlive(known)) return known;
        var unit = CreateUnit("spine@" + uni_id.ToString(CultureInfo.InvariantCulture), attach_obj, force_layer);
        switch (force_layer)
        {
            case "Model":
                // Init leaves the field filled, by search or by creation, which is what makes the
                // null-forgiving access on the next line hold.
                if (unitBattleNode == null) Init();
                attach_obj.transform.SetParent(_unit_battleNode!.transform, true);
                break;
            case "CityBuild":
                if (unit2DNode == null) Init();
                attach_obj.transform.SetParent(_unit_2DNode!.transform, true);
                break;
            case "UI":
                if (attach_obj.transform is not RectTransform) attach_obj.AddComponent<RectTransform>();
                break;
        }
        unit.ID = uni_id;
        _unitDic[uni_id] = unit;
        return unit;
    }

    public CharaSLGSpine CreateUnit(string unitName, SceneObject attachObj, string? forceLayer)
    {
        attachObj.name = unitName;
        var l = string.IsNullOrEmpty(forceLayer) ? -1 : Layers.NameToLayer(forceLayer);
        if (l >= 0) attachObj.layer = l;
        return attachObj.AddComponent<CharaSLGSpine>();
    }

    /// <summary>
    /// No liveness test is made here, unlike in AddUnit, so check the result before use.
    /// </summary>
    public CharaSLGSpine? GetUnit(ulong uni_id) => _unitDic.TryGetValue(uni_id, out var u) ? u : null;

    public void RemoveUnit(ulong uni_id)
    {
        // The entry goes first, so a second removal of the same id, even from within dispose,
        // finds nothing and returns.
        if (!_unitDic.Remove(uni_id, out var u)) return;
        if (EngineObject.IsAlive(u)) u.dispose();
    }

    /// <summary>Disposes every character, destroys the nodes this manager made or found and forgets the manager.</summary>
    public static void Release()
    {
        var old = s_Instance;
        if (old == null) return;
        // Iterates over a copy, so a dispose that changes the dictionary does not break the loop.
        foreach (var u in old._unitDic.Values.ToList())
            if (EngineObject.IsAlive(u)) u.dispose();
        old._unitDic.Clear();
        if (old.unit2DNode != null) EngineObject.DestroyNow(old._unit_2DNode);
        if (old.unitBattleNode != null) EngineObject.DestroyNow(old._unit_battleNode);
        old._unit_2DNode = old._unit_battleNode = null;
        s_Instance = null;
    }
}
