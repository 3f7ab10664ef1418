using Engine.Core;

namespace Engine.Skeletal;

/// <summary>A skeleton file with its atlas, scale and default mix; loads the data once and shares it.</summary>
public sealed class SkelDataAsset : EngineObject
{
    public string json = "";
    public SkelAtlas? atlas;
    public float scale = 0.01f;
    public float defaultMix;
    private SkelData? _data;
    private SkelMixTable? _mixes;
    private bool _failed;

    /// <summary>The loaded data, or null (logged once) when the file is bad.</summary>
    public SkelData? GetSkeletonData()
    {
        if (_data != null || _failed) return _data;
        _data = SkelJsonReader.Read(json, atlas, scale, name);
        _failed = _data == null;
        return _data;
    }

    public SkelMixTable? GetMixTable()
    {
        var data = GetSkeletonData();
        if (data == null) return null;
        return _mixes ??= new SkelMixTable(data, defaultMix);
    }

    /// <summary>Drops the loaded data so the next request reads the file again.</summary>
    public void Clear()
    {
        _data = null;
        _mixes = null;
        _failed = false;
    }

    /// <summary>A copy sharing the file text and atlas, with its own loaded data.</summary>
    public SkelDataAsset Copy() => new() { name = name, json = json, atlas = atlas, scale = scale, defaultMix = defaultMix };
}
