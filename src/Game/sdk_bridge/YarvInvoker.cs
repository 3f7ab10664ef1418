using System.Globalization;
using System.Text.Json;

namespace YarvSDK;

/// <summary>
/// Routes SDK calls and their callback messages: every call with a callback gets an id, the pending callbacks
/// wait in a registry, and each callback message is delivered to its callback and then kept or dropped by "_keep_".
/// Main thread only.
/// </summary>
public sealed class YarvInvoker
{
    /// <summary>A pending callback and the API it was registered for.</summary>
    public sealed class InvokeItem
    {
        public InvokeItem(string apiName, YarvBack callback)
        {
            ApiName = apiName;
            Callback = callback;
        }

        public string ApiName { get; }

        public YarvBack Callback { get; }
    }

    /// <summary>Observer of every call, also of calls with an empty name or no parameter.</summary>
    public static Action<string?, YarvParam?>? ObserveOnInvoke;

    /// <summary>Observer of every delivered callback: (api, code, msg, dataStr).</summary>
    public static Action<string?, int, string?, string?>? ObserveOnCallback;

    private readonly YarvClient? _client;
    private readonly Dictionary<string, InvokeItem> _backs = new(StringComparer.Ordinal);
    private readonly Random _random = new(unchecked((int)DateTime.Now.Ticks));

    public YarvInvoker(YarvClient? client)
    {
        _client = client;
        var setInvoker = client?.GetType().GetMethod("setInvoker", [typeof(YarvInvoker)]);
        setInvoker?.Invoke(client, [this]);
    }

    /// <summary>The number of pending callbacks.</summary>
    public int pendingCount => _backs.Count;

    public bool isSupport(string? apiName) => !string.IsNullOrEmpty(apiName) && _client != null && _client.isSupport(apiName);

    public bool setCallbackDefault(string? callbackFuncName, string? callbackObjectName) =>
        !string.IsNullOrEmpty(callbackFuncName) && !string.IsNullOrEmpty(callbackObjectName) && _client != null
        && _client.setCallbackDefault(callbackFuncName, callbackObjectName);

    public string? invoke(string? apiName, YarvParam? param, YarvBack? callback)
    {
        ObserveOnInvoke?.Invoke(apiName, param);
        if (string.IsNullOrEmpty(apiName)) return null;
        param ??= new YarvParam();
        if (callback != null)
        {
            if (apiName.ToLowerInvariant().StartsWith("setcallback", StringComparison.Ordinal) || IsTrueOrOne(param.get(YarvParam.KEY_KEEP)))
            {
                foreach (var (id, item) in _backs.ToArray())
                    if (string.Equals(item.ApiName, apiName, StringComparison.OrdinalIgnoreCase)) RemoveBack(id);
            }
            var newId = CreateCallbackId();
            _backs[newId] = new InvokeItem(apiName, callback);
            param.put(YarvParam.KEY_ID, newId);
        }
        return _client?.invoke(apiName, param.toJson());
    }

    /// <summary>
    /// Delivers one callback message. Messages that are empty, not an object, without "_id_" or for an unknown id
    /// are ignored; text the JSON reader rejects is logged and leaves the registry unchanged.
    /// </summary>
    public void onCallbackDefault(string? jsonStr)
    {
        if (string.IsNullOrEmpty(jsonStr)) return;
        YarvResult result;
        try
        {
            result = new YarvResult(jsonStr);
        }
        catch (JsonException e)
        {
            YarvUtil.LogError("callback message is not valid JSON (" + e.Message + "): " + jsonStr);
            return;
        }
        var id = result.get(YarvParam.KEY_ID);
        if (id == null) return;
        _backs.TryGetValue(id, out var item);
        if (!string.Equals(result.get(YarvParam.KEY_KEEP), "true", StringComparison.OrdinalIgnoreCase)) RemoveBack(id);
        if (item == null) return;
        var data = result.data?.toJson();
        ObserveOnCallback?.Invoke(result.get(YarvParam.KEY_API), result.code, result.msg, data);
        item.Callback(result.code, result.msg, data);
    }

    /// <summary>Drops every pending callback for which <paramref name="match"/> holds (used for stale script callbacks).</summary>
    public int RemoveWhere(Func<InvokeItem, bool> match)
    {
        var n = 0;
        foreach (var (id, item) in _backs.ToArray())
            if (match(item) && _backs.Remove(id)) n++;
        return n;
    }

    private static bool IsTrueOrOne(string? s) => s == "1" || string.Equals(s, "true", StringComparison.OrdinalIgnoreCase);

    private void RemoveBack(string id) => _backs.Remove(id);

    /// <summary>Local time in ticks, "_", then seven digits beginning with 1.</summary>
    private string CreateCallbackId() =>
        DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture) + "_"
        + (_random.Next(0, 1000000) + 1000000).ToString(CultureInfo.InvariantCulture);
}
