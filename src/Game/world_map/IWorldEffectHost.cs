using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Where the world map's scene effects (vein blockages, bursts, residues) are placed and removed; the effect manager serves it.</summary>
public interface IWorldEffectHost
{
    /// <summary>Adds a scene effect on the map-object layer; <paramref name="life_time"/> 0 keeps it until removed. Null when nothing could be placed.</summary>
    object? AddSceneEffect(string name, float life_time, Vector3 pos, Quaternion rotation, Vector3 scale);

    void RemoveSceneEffect(object effect);
}
