namespace LuaMon;

/// <summary>Kinds of console text; each is written and sent with its three-character prefix (<see cref="LuaMon.msgTypeToString"/>).</summary>
public enum MsgType
{
    RunErr = 0,
    RunWarn = 1,
    RunDefault = 2,
    RunSuccess = 3,
    LogErr = 4,
    LogWarn = 5,
    LogDefault = 6,
    LogCommand = 7,
    LogProfiler = 8,
    LogLua = 9,
}
