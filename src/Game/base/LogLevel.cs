namespace Plugins.Base;

/// <summary>Log levels as bit flags; the names appear in captured engine lines (" [SYS_ERROR] ").</summary>
[Flags]
public enum LogLevel
{
    NONE = 0,
    DEBUG = 1,
    INFO = 2,
    WARNING = 4,
    ERROR = 8,
    EXCEPT = 16,
    CRITICAL = 32,
}
