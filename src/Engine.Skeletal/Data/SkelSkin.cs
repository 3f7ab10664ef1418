namespace Engine.Skeletal;

/// <summary>A set of attachments keyed by (slot index, attachment name); mutable so skins can be composed in code.</summary>
public sealed class SkelSkin
{
    public readonly string name;
    private readonly Dictionary<(int, string), int> _index = new();
    private readonly List<SkelSkinEntry?> _entries = new();

    public SkelSkin(string name) { this.name = name; }

    public int Count => _index.Count;

    public void SetAttachment(int slotIndex, string name, SkelAttachment attachment)
    {
        if (_index.TryGetValue((slotIndex, name), out int i)) _entries[i] = new SkelSkinEntry(slotIndex, name, attachment);
        else
        {
            _index[(slotIndex, name)] = _entries.Count;
            _entries.Add(new SkelSkinEntry(slotIndex, name, attachment));
        }
    }

    public SkelAttachment? GetAttachment(int slotIndex, string? name)
    {
        if (name == null || !_index.TryGetValue((slotIndex, name), out int i)) return null;
        return _entries[i]!.Value.attachment;
    }

    public bool RemoveAttachment(int slotIndex, string name)
    {
        if (!_index.Remove((slotIndex, name), out int i)) return false;
        _entries[i] = null;
        return true;
    }

    /// <summary>Entries in insertion order.</summary>
    public List<SkelSkinEntry> GetEntries()
    {
        var list = new List<SkelSkinEntry>(_index.Count);
        foreach (var e in _entries) if (e != null) list.Add(e.Value);
        return list;
    }

    /// <summary>Adds every attachment of <paramref name="other"/> (shared instances), replacing same keys.</summary>
    public void AddSkin(SkelSkin? other)
    {
        if (other == null) return;
        foreach (var e in other.GetEntries()) SetAttachment(e.slotIndex, e.name, e.attachment);
    }

    /// <summary>Adds copies of every attachment of <paramref name="other"/>, replacing same keys.</summary>
    public void CopySkin(SkelSkin? other)
    {
        if (other == null) return;
        foreach (var e in other.GetEntries()) SetAttachment(e.slotIndex, e.name, e.attachment.Copy());
    }

    public void Clear()
    {
        _index.Clear();
        _entries.Clear();
    }

    public override string ToString() => name;
}
