/*
 * Compares ways of producing the same object tree: by hand, from a live tree, from a loaded
 * template, or by loading the template from JSON. Setup builds one tree by hand, serialises it and
 * loads the result, so all variants share one shape and set of values. Each benchmark destroys
 * what it made, which keeps the scene from growing between invocations and puts destruction in
 * every figure.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;

namespace Benchmarks.Core;

/// <summary>
/// Copying a 31-object tree (a root with 5 children of 5 children, one game component each with values,
/// a list and in-tree references): a live copy, a copy of a loaded template's tree and loading the template
/// JSON, against building the same tree by hand.
/// </summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    /// <summary>
    /// Mixes plain values, a string, a list and two references, so a copy has to handle each kind
    /// of field.
    /// </summary>
    public sealed class Item : Behaviour
    {
        public int level;
        public float speed;
        public string title = "";
        public Vector3 offset;
        public Color tint;
        public List<int> ids = new();
        public Item? parentItem;
        public Transform? anchor;
    }

    private Engine.Core.Engine? _engine;
    private SceneObject? _live;
    private Template? _template;
    private byte[] _json = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        // Registers this assembly's types before the tree is serialised and loaded, since Item is
        // defined here and not in the engine.
        TypeRegistry.RegisterAssembly(typeof(InstantiateBenchmarks).Assembly);
        _live = BuildByHand();
        _json = TemplateData.FromHierarchy(_live, null).ToUtf8();
        _template = Template.Load("bench", _json, null);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Dispose();

    [Benchmark(Baseline = true)]
    public void BuildTreeByHand() => EngineObject.DestroyNow(BuildByHand());

    [Benchmark]
    public void InstantiateLiveTree() => EngineObject.DestroyNow(EngineObject.Instantiate(_live!));

    [Benchmark]
    public void InstantiateTemplate() => EngineObject.DestroyNow(_template!.Instantiate());

    /// <summary>
    /// Loads and destroys the template itself, with no instance made from it.
    /// </summary>
    [Benchmark]
    public void LoadTemplateJson() => EngineObject.DestroyNow(Template.Load("bench", _json, null)!);

    private static SceneObject BuildByHand()
    {
        // Gives 1 root + 5 children + 5 * 5 leaves = 31 objects, each with one Item.
        var root = new SceneObject("root");
        var rootItem = Fill(root.AddComponent<Item>(), 0, null, root.transform);
        for (var i = 0; i < 5; i++)
        {
            var child = new SceneObject("child" + i);
            // False keeps the local transform as it is instead of preserving the world position.
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(i, 0, 0);
            var childItem = Fill(child.AddComponent<Item>(), i, rootItem, root.transform);
            for (var j = 0; j < 5; j++)
            {
                var leaf = new SceneObject("leaf" + j);
                leaf.transform.SetParent(child.transform, false);
                Fill(leaf.AddComponent<Item>(), j, childItem, child.transform);
            }
        }
        return root;
    }

    /// <summary>
    /// The parent and anchor passed in lie within the same tree, so a copy has to point them at its
    /// own objects; the root passes null as parent.
    /// </summary>
    private static Item Fill(Item item, int n, Item? parent, Transform anchor)
    {
        item.level = n;
        item.speed = n * 0.5f;
        item.title = "item";
        item.offset = new Vector3(n, n, n);
        item.tint = new Color(1, 0.5f, 0.25f, 1);
        // A new list for each item, so no two share one; n = 2 gives 2, 3, 4.
        item.ids = [n, n + 1, n + 2];
        item.parentItem = parent;
        item.anchor = anchor;
        return item;
    }
}
