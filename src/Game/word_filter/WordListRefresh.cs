using System.Collections;

namespace GameEngine.WordFilter;

/// <summary>
/// One refresh of one list: load the local copy (or the fall-back bundle) so that the list is usable at once,
/// then ask the server whether a newer one exists. Each refresh keeps its own buffers and state, so two
/// overlapping refreshes never touch each other's data. Deciphering and building run aside; the built list
/// replaces the matcher's list in one step on the main thread.
/// </summary>
internal sealed class WordListRefresh(IWordListHost host, WordListKind kind, string url, string secret, string etag, Func<FWFilter?> filter, Action? finished = null)
{
    private readonly string _localPath = host.LocalPath(kind.FilePath);
    private string _etag = etag;

    /// <summary>True once the request's answer has been handled (whatever it was).</summary>
    public bool isDone
    {
        get => _done;
        private set
        {
            if (_done || !value) return;
            _done = true;
            finished?.Invoke();
        }
    }

    private bool _done;
    private bool _localChecked;

    /// <summary>
    /// The refresh as a routine: loads the local copy (or the fall-back bundle), waits frame by frame until it
    /// has been checked, then sends the request and ends; the answer is handled when it arrives.
    /// </summary>
    public IEnumerator Run()
    {
        _localChecked = false;
        if (host.FileExists(_localPath))
        {
            if (kind.LocalFileLog != null) host.Log(kind.LocalFileLog);
            LocalCheck(host.ReadFile(_localPath));
        }
        else
        {
            if (kind.BundleLog != null) host.Log(kind.BundleLog);
            host.LoadFallback(kind.BundlePath, bytes =>
            {
                _etag = "";
                if (bytes == null)
                {
                    // Nothing shipped to fall back on: go on to the server, which sends the whole list.
                    _localChecked = true;
                    return;
                }
                host.WriteFile(_localPath, bytes);
                LocalCheck(bytes);
            });
        }
        while (!_localChecked) yield return null;
        Request();
    }

    /// <summary>Loads the local copy; one that cannot be deciphered is deleted so that the request fetches it whole.</summary>
    private void LocalCheck(byte[]? bytes) =>
        Decipher(bytes, onWorker: true, publish =>
        {
            if (publish != null)
            {
                publish();
            }
            else
            {
                _etag = "";
                host.DeleteFile(_localPath);
            }
            _localChecked = true;
        });

    private void Request() => host.Get(url, _etag ?? "", OnAnswer);

    private void OnAnswer(WordListResponse answer)
    {
        if (!answer.ok)
        {
            Reload();
            return;
        }
        if (answer.status == 304)
        {
            host.Log(kind.LatestLog);
            isDone = true;
            return;
        }
        host.Log(kind.NotLatestLog);
        var newTag = FindETag(answer.headers);
        var body = answer.body;
        // The body replaces the local copy only when it deciphers: a bad answer must not destroy a good list.
        Decipher(body, kind.ParseOnWorker, publish =>
        {
            if (publish == null)
            {
                Reload();
                return;
            }
            if (newTag != null) host.SetSetting(kind.FilePath, newTag);
            host.WriteFile(_localPath, body);
            publish();
            isDone = true;
        });
    }

    /// <summary>After a failed download: the local copy, else the fall-back bundle, is loaded again.</summary>
    private void Reload()
    {
        if (host.FileExists(_localPath))
        {
            Decipher(host.ReadFile(_localPath), kind.ParseOnWorker, Finish);
            return;
        }
        host.LoadFallback(kind.BundlePath, bytes =>
        {
            if (bytes == null)
            {
                isDone = true;
                return;
            }
            host.WriteFile(_localPath, bytes);
            Decipher(bytes, kind.ParseOnWorker, Finish);
        });
    }

    private void Finish(Action? publish)
    {
        publish?.Invoke();
        isDone = true;
    }

    /// <summary>
    /// Deciphers and builds the list (on a worker thread, or at once), then calls <paramref name="then"/> on the
    /// main thread with the step that puts the list in place, or null when the bytes did not decipher.
    /// </summary>
    private void Decipher(byte[]? bytes, bool onWorker, Action<Action?> then)
    {
        Action? Work()
        {
            if (WordListCipher.Decrypt(bytes, secret) is not { } text) return null;
            var entries = WordListCipher.SplitLines(text);
            // Without a matcher the list deciphers but has nowhere to go.
            return filter() is { } f ? kind.Build(f, entries) : () => { };
        }

        if (onWorker)
        {
            host.RunWorker(() =>
            {
                Action? publish = null;
                try
                {
                    publish = Work();
                }
                catch (Exception e)
                {
                    Engine.Core.EngineLog.Exception(e);
                }
                host.Post(() => then(publish));
            });
        }
        else
        {
            then(Work());
        }
    }

    /// <summary>The value after the first header named exactly "ETag", or null.</summary>
    internal static string? FindETag(string[] headers)
    {
        for (var i = 0; i + 1 < headers.Length; i++)
            if (string.Equals(headers[i], "ETag", StringComparison.Ordinal)) return headers[i + 1];
        return null;
    }
}
