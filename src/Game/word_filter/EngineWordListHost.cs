using System.Collections;
using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;
using GameEngine.Utils;
using Plugins.Utils;

namespace GameEngine.WordFilter;

/// <summary>
/// The word-list services on the engine: stored settings, files under "res" in the persistent data folder,
/// fall-back bundles through the resource manager, requests through the download engine, routines on the
/// routine runner's default channel, plain worker threads and the main-thread queue.
/// </summary>
internal sealed class EngineWordListHost : IWordListHost
{
    public string GetSetting(string key) => SettingsStore.GetString(key, "");

    public void SetSetting(string key, string value) => SettingsStore.SetString(key, value);

    public string LocalPath(string relativePath) => Path.Combine(App.persistentDataPath, "res", relativePath);

    public bool FileExists(string path) => File.Exists(path);

    public byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[FWFilter] cannot read {path}: {e.Message}");
            return null;
        }
    }

    public bool WriteFile(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[FWFilter] cannot write {path}: {e.Message}");
            return false;
        }
    }

    public bool DeleteFile(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[FWFilter] cannot delete {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A one-shot load through the resource manager, so the bundle is checked against the CRC list like every other.</summary>
    public void LoadFallback(string bundlePath, Action<byte[]?> done) =>
        ResManager.Instance.SimLoadRes(bundlePath, asset =>
        {
            var bytes = (asset as BytesAsset)?.bytes;
            if (bytes == null) EngineLog.Warning($"[FWFilter] fall-back bundle {bundlePath} has no list");
            done(bytes);
        });

    /// <summary>Through the download engine: its retries and time-out; any answer below 400 (304 included) is an answer.</summary>
    public void Get(string url, string etag, Action<WordListResponse> done) =>
        RequestUrlHelper.Instance.CoroutineRequestUrlHttp(url, false, ["If-None-Match", etag],
            (content, _, code, headers) => done(new WordListResponse(true, code, headers, content as byte[] ?? [])),
            (_, _) => done(WordListResponse.Failed));

    public void StartRoutine(IEnumerator routine) => CoroutineHelper.Instance.StartCoroutine(routine);

    public void RunWorker(Action work) =>
        new Thread(() => Guard.Run("FWFilter worker", work)) { IsBackground = true, Name = "FWFilter worker" }.Start();

    public void Post(Action action) => MainThread.Post(action);

    public void Log(string line) => EngineLog.Log(line);
}
