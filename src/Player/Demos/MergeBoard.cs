using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Player.Demos;

/// <summary>
/// The merge game of the animation demo. A Lua script decides: its <c>Update</c> spawns items through
/// <see cref="Spawn"/>, and its <c>OnContact</c> hears every contact between two items (once per side) and asks
/// <see cref="Merge"/> to join two equal ones into one of the next level.
/// </summary>
public sealed class MergeBoard : Behaviour
{
    public const int MaxLevel = 11;

    public const string Script = """
        local order = { 1, 2, 1, 3, 2, 1, 1, 2, 3, 1, 2, 2, 1, 3, 1, 2 }
        local frame, spawned = 0, 0
        function Update()
          frame = frame + 1
          if frame % 24 == 1 and spawned < 28 then
            spawned = spawned + 1
            local level = order[(spawned - 1) % #order + 1]
            local x = ((spawned * 37) % 31) / 10 - 1.5
            board:Spawn(level, x, -0.9)
          end
        end
        -- Both sides of a contact report it; the side with the smaller id acts.
        function OnContact(a, levelA, b, levelB)
          if levelA == levelB and a < b then board:Merge(a, b) end
        end
        """;

    private readonly Dictionary<int, MergeItem> _items = new();
    private Engine.Lua.LuaHost? _lua;
    private int _nextId = 1;

    /// <summary>The merge items' bundle: templates "1" to "11", one per level.</summary>
    public Engine.Assets.Bundle? items;

    public int itemCount => _items.Count;

    public int merges { get; private set; }

    protected override void Awake()
    {
        _lua = Engine.Lua.LuaHost.Create();
        _lua.Interpreter["board"] = this;
        _lua.DoString(Script, "MergeDemo");
    }

    protected override void Update() => CallLua("Update");

    protected override void OnDestroy()
    {
        _lua?.Dispose();
        _lua = null;
    }

    /// <summary>A new item of <paramref name="level"/> (1..<see cref="MaxLevel"/>) falling from (x, y); returns its id, or 0 when it cannot be made.</summary>
    public int Spawn(int level, float x, float y)
    {
        var template = level is >= 1 and <= MaxLevel && float.IsFinite(x) && float.IsFinite(y)
            ? items?.LoadAsset<Template>(level.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : null;
        if (template == null)
        {
            EngineLog.Warning($"[MergeDemo] Spawn({level}, {x}, {y}) ignored");
            return 0;
        }
        var id = _nextId++;
        var o = template.Instantiate();
        o.name = "Item" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        o.transform.position = new Vector3(x, y, 0);
        var item = o.AddComponent<MergeItem>();
        item.board = this;
        item.id = id;
        item.level = level;
        _items[id] = item;
        return id;
    }

    /// <summary>Joins items <paramref name="a"/> and <paramref name="b"/> into one of the next level at their midpoint; false when either is gone.</summary>
    public bool Merge(int a, int b)
    {
        if (a == b || !_items.TryGetValue(a, out var ia) || !_items.TryGetValue(b, out var ib)) return false;
        if (ia.level != ib.level || ia.level >= MaxLevel) return false;
        var mid = (ia.transform.position + ib.transform.position) * 0.5f;
        _items.Remove(a);
        _items.Remove(b);
        Destroy(ia.sceneObject);
        Destroy(ib.sceneObject);
        merges++;
        Spawn(ia.level + 1, mid.x, mid.y);
        return true;
    }

    internal void Touch(MergeItem self, MergeItem other)
    {
        if (_items.ContainsKey(self.id) && _items.ContainsKey(other.id)) CallLua("OnContact", self.id, self.level, other.id, other.level);
    }

    private void CallLua(string function, params object?[] args)
    {
        try
        {
            _lua?.Call(function, args);
        }
        catch (Exception e)
        {
            EngineLog.Error($"[MergeDemo] Lua {function} failed: {e.Message}");
        }
    }
}

/// <summary>One item of the merge game: tells its board about contacts with other items.</summary>
public sealed class MergeItem : Behaviour, IContact2DHandler
{
    public MergeBoard? board;
    public int id;
    public int level;

    public void OnContactBegin(Contact2D c)
    {
        if (board != null && c.otherObject?.GetComponent<MergeItem>() is { } other) board.Touch(this, other);
    }

    public void OnContactEnd(Contact2D c) { }
}
