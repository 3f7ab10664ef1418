using System.Globalization;
using System.Text;
using Engine.Core;
using Plugins.Utils;

namespace Plugins.Base;

/// <summary>
/// The log file of one run: "log_game{yyMMddHHmmssff}.txt" in the log folder, UTF-8 without BOM, one line per
/// write, flushed at once. Opening it first deletes the oldest log files so that at most 5 exist afterwards.
/// Every write and the closing take one process-wide lock; failures go to the engine console only.
/// </summary>
public sealed class LogWriter : IDisposable
{
    public const string _LOG_FILE_NAME_PATTERN = "log_game.*\\.txt";
    public const string _LOG_FILE_PATH_FORMAT = "{0}/log_game{1:yyMMddHHmmssff}.txt";
    public const int _LOG_FILE_REMAIN_COUNT = 5;

    private static readonly object s_Lock = new();
    [ThreadStatic] private static bool t_Writing;

    private readonly string m_Path;
    private FileStream? m_Stream;
    private StreamWriter? m_Writer;
    private bool m_NeedWrite = true;

    public LogWriter()
    {
        var folder = FileUtils.logRoot;
        m_Path = string.Format(CultureInfo.InvariantCulture, _LOG_FILE_PATH_FORMAT, folder, DateTime.Now);
        try
        {
            FileUtils.MakeSureDirExists(folder);
            ClearLogFile(_LOG_FILE_REMAIN_COUNT - 1);
            m_Stream = new FileStream(m_Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            m_Writer = new StreamWriter(m_Stream, FileUtils.DEFAULT_ENCODING) { NewLine = "\n", AutoFlush = false };
        }
        catch (Exception e)
        {
            m_Writer = null;
            m_Stream?.Dispose();
            m_Stream = null;
            EngineLog.Error(BaseLogger.LOGGER_PREFIX + "log file open failed: " + e.Message);
        }
    }

    public string GetCurrentLogFilePath() => m_Path;

    public void SetWriteState(bool writeState) => m_NeedWrite = writeState;

    /// <summary>Echoes the line when asked to or while file writing is off, then appends it to the file.</summary>
    public void Write(string msg, LogLevel level, bool echo)
    {
        lock (s_Lock)
        {
            // A write failure is reported with the "#" prefix, which the capture ignores; the flag guards
            // against any other way back into this writer from the same thread.
            if (t_Writing) return;
            t_Writing = true;
            try
            {
                if (echo || !m_NeedWrite) EchoToConsole(msg, level);
                if (m_Writer != null && m_NeedWrite)
                {
                    m_Writer.WriteLine(msg);
                    m_Writer.Flush();
                }
            }
            catch (Exception e)
            {
                EngineLog.Error(BaseLogger.LOGGER_PREFIX + "log write failed: " + e.Message);
            }
            finally
            {
                t_Writing = false;
            }
        }
    }

    public void Dispose()
    {
        lock (s_Lock)
        {
            try { m_Writer?.Dispose(); }
            catch (Exception e) { EngineLog.Error(BaseLogger.LOGGER_PREFIX + "log close failed: " + e.Message); }
            try { m_Stream?.Dispose(); }
            catch (Exception) { }
            m_Writer = null;
            m_Stream = null;
        }
    }

    /// <summary>Sends "#" + the line to the engine console at the level's kind.</summary>
    public static void EchoToConsole(string msg, LogLevel level)
    {
        var text = BaseLogger.LOGGER_PREFIX + msg;
        switch (level)
        {
            case LogLevel.DEBUG:
            case LogLevel.INFO:
                EngineLog.Write(LogKind.Log, text, "");
                break;
            case LogLevel.WARNING:
                EngineLog.Write(LogKind.Warning, text, "");
                break;
            case LogLevel.ERROR:
            case LogLevel.EXCEPT:
            case LogLevel.CRITICAL:
                EngineLog.Write(LogKind.Error, text, "");
                break;
        }
    }

    /// <summary>Keeps the newest <paramref name="remainCount"/> log files of the log folder (names sort by time).</summary>
    public static void ClearLogFile(int remainCount)
    {
        var files = FileUtils.GetFilesInFolder(FileUtils.logRoot, _LOG_FILE_NAME_PATTERN, true);
        if (files == null || files.Length <= remainCount) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length - remainCount; i++) FileUtils.DeleteFile(files[i]);
    }
}
