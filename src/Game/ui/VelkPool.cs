using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>The recycling list's cell template and its inactive cells, kept under the list's child "Pool".</summary>
public sealed class VelkPool
{
    public const string POOL_NAME = "Pool";

    public SceneObject? unitObj;
    public Transform? contentTran;
    public Transform? poolTran;
    public bool isInit;
    private readonly Stack<SceneObject> objStack = new();

    /// <summary>With an empty content: the template is the first child of the existing "Pool" below the list.</summary>
    public void Init(VelkRect scrollRect, SceneObject? unit)
    {
        if (isInit) return;
        poolTran = scrollRect.transform.Find(POOL_NAME);
        if (unit == null && poolTran != null && poolTran.childCount > 0) unit = poolTran.GetChild(0).sceneObject;
        if (unit == null || poolTran == null) return;
        unit.SetActive(false);
        unitObj = unit;
        contentTran = scrollRect.content;
        isInit = true;
    }

    /// <summary>The content's first child becomes the template, moved under a new inactive "Pool".</summary>
    public void InitWithContent(VelkRect scrollRect, RectTransform content)
    {
        if (isInit || content.childCount == 0) return;
        var unit = content.GetChild(0).sceneObject;
        unit.SetActive(false);
        var pool = new SceneObject(POOL_NAME, typeof(RectTransform));
        pool.transform.SetParent(scrollRect.transform, false);
        pool.SetActive(false);
        unit.transform.SetParent(pool.transform, false);
        poolTran = pool.transform;
        unitObj = unit;
        contentTran = content;
        isInit = true;
    }

    /// <summary>An inactive cell from the stack, or null when it is empty.</summary>
    public SceneObject? GetObject()
    {
        while (objStack.Count > 0)
        {
            var o = objStack.Pop();
            if (o.IsAlive()) return o;
        }
        return null;
    }

    /// <summary>A new copy of the template (inactive, under the pool).</summary>
    public SceneObject? CreateObject()
    {
        if (unitObj == null || !unitObj.IsAlive()) return null;
        var o = EngineObject.Instantiate(unitObj, poolTran, false);
        o.name = unitObj.name;
        return o;
    }

    public void ReturnObject(SceneObject go)
    {
        go.SetActive(false);
        go.transform.SetParent(poolTran, false);
        if (unitObj != null) go.name = unitObj.name;
        objStack.Push(go);
    }

    public IReadOnlyCollection<SceneObject> GetStack() => objStack;

    public void Clear() => objStack.Clear();
}
