using Engine.Net;

namespace Plugins.Utils;

/// <summary>The content of a successful download and the URL of the attempt that fetched it.</summary>
public delegate void OnLoadSucceed(object obj, string url);

/// <summary>Content, URL, HTTP status code and the response headers as name, value, name, value, ...</summary>
public delegate void OnLoadHttpSucceed(object obj, string url, int code, string[] headers);

/// <summary>URL of the last attempt, the request's error text and one of the <c>WWWHelper.ERROR_</c> types.</summary>
public delegate void OnLoadFailed(string url, string error, int errorType);

/// <summary>One failed attempt described as text (url, retry, ip, error, headers or code).</summary>
public delegate void OnLoadCDNFailed(string error);

/// <summary>Download progress; accepted and kept, never called.</summary>
public delegate void OnProgress(float progress);

/// <summary>Builds the request of an attempt; accepted by <c>WWWHelper.Download</c> and not used.</summary>
public delegate WebRequest CustomRequestDelegate();

/// <summary>Replaces the standard content extraction of a finished request.</summary>
public delegate object? CustomGetContentDelegate(WebRequest request);
