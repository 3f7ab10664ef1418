using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

/// <summary>
/// Bundle tests without an engine: an empty main-thread queue, the test asset kinds registered, the log
/// captured; every bundle still open is closed with its assets afterwards.
/// </summary>
[Collection("Engine")]
public abstract class BundleTestBase : IDisposable
{
    private protected readonly LogCapture log = new();

    protected BundleTestBase()
    {
        MainThread.Clear();
        TestAssets.Register();
    }

    public virtual void Dispose()
    {
        Engine.Assets.Assets.Reset();
        MainThread.Clear();
        log.Dispose();
        GC.SuppressFinalize(this);
    }
}
