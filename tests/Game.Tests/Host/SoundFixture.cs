using System.Buffers.Binary;
using System.Text;
using Content.Build;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Game.Tests.Resources;
using GameEngine.ResNS;
using GameEngine.Sound;
using GameEngine.Utils;
using Plugins.UpdateSys;

namespace Game.Tests.Host;

/// <summary>
/// The sound service over the null audio backend and a resource manager fed by a fake download. The listed
/// sounds are loaded once up front and kept, so the service's own loads are cache hits answered inside the
/// call; frames then run the dispatcher (time snapshot, late sound step) at the headless 1/60 s clock.
/// </summary>
public abstract class SoundFixture : PipelineFixture
{
    /// <summary>Sound names listed on the server, with their clip lengths in seconds.</summary>
    protected static readonly (string name, float seconds)[] Sounds =
        [("click", 0.25f), ("boom", 0.25f), ("bgm_a", 2f), ("bgm_b", 2f), ("late", 0.25f), ("broken", 0.25f)];

    protected SoundFixture()
    {
        var list = new StringBuilder();
        foreach (var (name, _) in Sounds)
            list.Append(SoundManager.BundlePath(name)).Append(",0123456789abcdef0123456789abcdef,1\n");
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(list.ToString()));
        SoundManager.Release();
        foreach (var (name, seconds) in Sounds)
            if (name is not ("late" or "broken")) Preload(name, seconds);
        new SceneObject("MonoObject");
        UpdateBindMgr.initMgr(false);
        Engine.Step();
    }

    protected static NullAudioBackend Audio => (NullAudioBackend)AudioSystem.backend!;

    protected static AppSoundManager Mgr => (AppSoundManager)SoundManager.Instance;

    /// <summary>An inited, open service with channel volumes 1 for channels 1 to 3.</summary>
    protected static AppSoundManager Ready()
    {
        var m = Mgr;
        m.Init(true);
        for (var c = 1; c <= 3; c++) m.SetChannelVolume(c, 1);
        return m;
    }

    /// <summary>Frames of the engine, pumping the resource manager first as the launcher does.</summary>
    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Rm.Update();
            Engine.Step();
        }
    }

    /// <summary>Frames until <paramref name="done"/> holds, giving workers time between frames (bounded).</summary>
    protected void FramesUntil(Func<bool> done, int max = 500)
    {
        for (var i = 0; !done(); i++)
        {
            if (i >= max) throw new TimeoutException("condition not met");
            Frames(1);
            Thread.Sleep(1);
        }
    }

    protected int Refs(string name) => Rm.cachePool.OnlyGetResItem(SoundManager.BundlePath(name))?.refCount ?? 0;

    /// <summary>A bundle whose main asset is a silent mono WAV clip of <paramref name="seconds"/>.</summary>
    protected static Bundle SoundBundle(string name, float seconds)
    {
        var w = new BundleWriter(SoundManager.BundlePath(name));
        w.AddAsset(name, "audio", null, Wav(seconds), "wav");
        return Bundle.LoadFromMemory(w.Build()) ?? throw new InvalidOperationException("bundle did not open");
    }

    protected static byte[] Wav(float seconds, int rate = 8000)
    {
        var samples = (int)(seconds * rate);
        var data = samples * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    private void Preload(string name, float seconds)
    {
        var path = SoundManager.BundlePath(name);
        LoadResult? got = null;
        Rm.LoadRes(path, r => got = r);
        FramesUntil(() => Fetch.IsPending(path));
        Fetch.Succeed(path, SoundBundle(name, seconds));
        FramesUntil(() => got != null);
        Assert.IsType<AudioClip>(got!.item?.res);
    }

    public override void Dispose()
    {
        global::Engine.Core.Time.timeScale = 1;
        SoundManager.Release();
        UpdateBindMgr.Release();
        TimeHelper.Reset();
        base.Dispose();
    }
}
