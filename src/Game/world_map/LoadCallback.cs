using Engine.Core;

namespace GameEngine.SceneNS;

/// <summary>The answer of a map-object template request: the template, or null.</summary>
public delegate void LoadCallback(EngineObject? template);
