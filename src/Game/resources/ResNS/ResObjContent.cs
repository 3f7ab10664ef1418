/*
 * Wraps a loaded built-in object as item content, reporting completion inside BasicResSet itself
 * because no further load step follows.
 */
using Engine.Core;

namespace GameEngine.ResNS;

/// <summary>Content of a built-in resource: the loaded object itself.</summary>
public class ResObjContent : BaseContent
{
    public ResObjContent() : base(ResItemContentType.Resources) { }

    public override void BasicResSet(string? resPath, EngineObject? basicRes, BasicResSetFinished onResSetFinished)
    {
        base.BasicResSet(resPath, basicRes, onResSetFinished);
        Report(true);
    }

    public override EngineObject? GetObj() => m_BasicRes;

    public override void Destroy()
    {
        // Scene objects and components skip the unload; only the reference to them is dropped.
        if (m_BasicRes is not (SceneObject or Component)) UnloadEngineObj(m_BasicRes);
        m_BasicRes = null;
    }
}
