namespace GameEngine.SceneNS;

/// <summary>A tile that came into view or left it: (use id, block row, block column).</summary>
public delegate void IRCBindFunc(int use_id, int r, int c);
