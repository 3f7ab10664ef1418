using Engine.Core;
using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace GameEngine.SceneNS;

/// <summary>One diamond tile: its frame, cell, footprint and, once made, its scene object.</summary>
public class DiamondFrameImpl
{
    public FrameInfo _frame_info;
    public long _irc_index;
    public Vector2 _offset;
    public SceneObject? obj;

    public DiamondFrameImpl(FrameInfo frame_info, long irc_index, Vector2 offset)
    {
        _frame_info = frame_info;
        _irc_index = irc_index;
        _offset = offset;
    }
}
