/*
 * Keeps one frame unit per uid and gives their objects a common scene node. AddUnit returns the
 * live unit of a uid or attaches a new one to the given object, RemoveUnit disposes it, and
 * Release tears down the whole set. The node is found or made on demand by Init, which also
 * empties the dictionary.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Creates frame units on force objects and keeps them by uid under "FrameForceNode".</summary>
public sealed class CharaSLGFrameMgr
{
    public const string NODE_NAME = "FrameForceNode";

    private static CharaSLGFrameMgr? s_Instance;
    private SceneObject? _unitNode;
    private readonly Dictionary<ulong, CharaSLGFrame> _unitDic = new();

    public static CharaSLGFrameMgr Instance => s_Instance ??= new CharaSLGFrameMgr();

    public static bool ExistsInstance => s_Instance != null;

    public int Count => _unitDic.Count;

    /// <summary>
    /// A node destroyed by the scene counts as none, which makes the next AddUnit build it anew.
    /// </summary>
    public SceneObject? unitNode => _unitNode != null && EngineObject.IsAlive(_unitNode) ? _unitNode : null;

    public void Init()
    {
        if (unitNode == null)
        {
            // An existing node of this name is reused before a new one is made.
            _unitNode = SceneObject.Find(NODE_NAME);
            if (_unitNode == null)
            {
                _unitNode = new SceneObject(NODE_NAME);
                _unitNode.transform.position = Vector3.zero;
                _unitNode.transform.rotation = Quaternion.identity;
                _unitNode.transform.localScale = Vector3.one;
                var hero = Layers.NameToLayer("Hero");
                if (hero >= 0) _unitNode.layer = hero;
            }
        }
        _unitDic.Clear();
    }

    public CharaSLGFrame AddUnit(ulong uni_id, SceneObject attach_obj, string? force_layer)
    {
        // An entry whose unit has been destroyed is passed over and later overwritten.
        if (_unitDic.TryGetValue(uni_id, out var u) && EngineObject.IsAlive(u)) return u;
        var unit = CreateUnit("frame@" + uni_id.ToString(CultureInfo.InvariantCulture), attach_obj, force_layer);
        // Must run before the new unit is stored, because Init clears the dictionary.
        if (unitNode == null) Init();
        // The unit is a component of attach_obj, so this moves the force's own object under the
        // node, keeping its world placement.
        unit.transform.SetParent(_unitNode!.transform, true);
        _unitDic[uni_id] = unit;
        return unit;
    }

    public CharaSLGFrame CreateUnit(string unitName, SceneObject attachObj, string? forceLayer)
    {
        attachObj.name = unitName;
        var l = string.IsNullOrEmpty(forceLayer) ? -1 : Layers.NameToLayer(forceLayer);
        if (l >= 0) attachObj.layer = l;
        return attachObj.AddComponent<CharaSLGFrame>();
    }

    public CharaSLGFrame? GetUnit(ulong uni_id) => _unitDic.TryGetValue(uni_id, out var u) ? u : null;

    public void RemoveUnit(ulong uni_id)
    {
        if (!_unitDic.Remove(uni_id, out var u)) return;
        if (EngineObject.IsAlive(u)) u.dispose();
    }

    /// <summary>Disposes every unit, destroys the node and forgets the manager.</summary>
    public static void Release()
    {
        var old = s_Instance;
        if (old == null) return;
        // Units are disposed while the node still stands; their OnDestroy then finds them already
        // disposed.
        foreach (var u in old._unitDic.Values)
            if (EngineObject.IsAlive(u)) u.dispose();
        old._unitDic.Clear();
        if (old.unitNode != null) EngineObject.DestroyNow(old._unitNode);
        old._unitNode = null;
        s_Instance = null;
    }
}
