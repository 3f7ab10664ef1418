namespace Engine.Core;

/// <summary>One object of a template: name, layer, tag, active flag, parent and components.</summary>
public sealed class TemplateNode
{
    private readonly TemplateData _owner;

    internal TemplateNode(TemplateData owner, int id, string name)
    {
        _owner = owner;
        this.id = id;
        this.name = name;
    }

    public int id { get; }
    public string name { get; set; }
    public int layer { get; set; }
    public string tag { get; set; } = "";
    public bool active { get; set; } = true;

    /// <summary>Id of the parent object; 0 for the root.</summary>
    public int parent { get; set; }

    /// <summary>In order; the first one is the transform when its type is one.</summary>
    public List<TemplateComponentData> components { get; } = new();

    /// <summary>Adds a component of the named type with a fresh id.</summary>
    public TemplateComponentData AddComponent(string type)
    {
        var c = new TemplateComponentData(_owner.NextId(), type);
        components.Add(c);
        return c;
    }

    /// <summary>Adds a child object, after the existing children.</summary>
    public TemplateNode AddChild(string childName) => _owner.AddObject(childName, this);
}
