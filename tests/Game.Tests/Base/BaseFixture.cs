using Engine.Core;
using Plugins;
using Plugins.Base;
using Plugins.Event;
using Plugins.Utils;

namespace Game.Tests.Base;

/// <summary>
/// A headless engine over a temporary persistent folder, with the game shell's static state put back to its
/// start-up values before and after each test.
/// </summary>
public abstract class BaseFixture : IDisposable
{
    protected readonly string Root;
    protected readonly Engine.Core.Engine Engine;

    protected BaseFixture()
    {
        EngineLog.consoleEnabled = false;
        Root = Path.Combine(Path.GetTempPath(), "base-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Engine = global::Engine.Headless.HeadlessPlatform.CreateEngine(new EngineOptions { PersistentDataPath = Root });
        FileUtils.root = Root;
        ResetStatics();
    }

    protected string LogFolder => Path.Combine(Root, "log");

    protected static void ResetStatics()
    {
        BaseLogger.Release();
        Global.TestLevel = 0;
        Global.StopLaunch = false;
        Global.SetGameVersion("0.1.0");
        GameConfigs.ResetForTests();
        EventDispatcher.ResetForTests();
        if (CoroutineHelper.ExistsInstance()) CoroutineHelper.DestroyInstance();
        // As at process start: nothing is enabled until the first refresh.
        BaseLogger.currentLogLevels = LogLevel.NONE;
    }

    /// <summary>Lines of the current log file, as written (each ends with "\n").</summary>
    protected static string ReadLog()
    {
        var path = BaseLogger.CurrentLogFilePath!;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(fs);
        return r.ReadToEnd();
    }

    public virtual void Dispose()
    {
        ResetStatics();
        FileUtils.root = null!;
        Engine.Dispose();
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
