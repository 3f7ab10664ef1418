/*
 * Holds the sound's name, which starts empty rather than null.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: a sound.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorAudioData
{
    public string name = "";
}
