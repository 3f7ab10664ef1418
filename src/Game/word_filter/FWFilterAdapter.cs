namespace GameEngine.WordFilter;

/// <summary>
/// The word filter as scripts see it: creates the one matcher, keeps the enciphered black-word list
/// ("Data/tcmisc.bytes") and pattern list ("Data/trmisc.bytes") current from the addresses scripts give, and
/// wraps every matcher operation so that it can be called before the matcher exists.
/// </summary>
public static class FWFilterAdapter
{
    public const string FILTER_AB_PATH = "Data/tcmisc.assetbundle";
    public const string FILTER_PATH = "Data/tcmisc.bytes";
    public const string REGEX_AB_PATH = "Data/trmisc.assetbundle";
    public const string REGEX_PATH = "Data/trmisc.bytes";

    private static FWFilter? s_Filter;
    private static IWordListHost? s_Host;

    public static string? FilterUrl { get; private set; }

    public static string? RegexUrl { get; private set; }

    public static string? SecretKey { get; private set; }

    /// <summary>The services the refresh runs on; the engine's unless a test puts its own.</summary>
    internal static IWordListHost Host
    {
        get => s_Host ??= new EngineWordListHost();
        set => s_Host = value;
    }

    internal static FWFilter? Filter => s_Filter;

    /// <summary>Refreshes whose request has not been answered and handled yet.</summary>
    internal static int RefreshesRunning { get; private set; }

    /// <summary>Forgets the matcher and the addresses (tests).</summary>
    internal static void Reset(IWordListHost? host)
    {
        s_Filter = null;
        s_Host = host;
        RefreshesRunning = 0;
        FilterUrl = RegexUrl = SecretKey = null;
    }

    /// <summary>Creates the matcher with these switches. Only the first call acts.</summary>
    public static void Init(bool useConvertNumber, bool useConvertChinese, bool useWhiteWords, bool useSkipWords,
        int maxSkipLength, string? skipList, bool useLowMemory)
    {
        if (s_Filter != null) return;
        var f = new FWFilter
        {
            UseConvertNumber = useConvertNumber,
            UseConvertChinese = useConvertChinese,
            UseWhiteWords = useWhiteWords,
            UseLowMemory = useLowMemory,
        };
        if (useSkipWords) f.InitSkipWords(true, maxSkipLength, skipList ?? FWFilter.DEFAULT_SKIP_LIST);
        s_Filter = f;
    }

    /// <summary>Does nothing: the matcher lives as long as the process.</summary>
    public static void Dispose() { }

    /// <summary>
    /// Refreshes both lists, each in a routine of its own: loaded from its local copy (or the shipped bundle)
    /// at once, then fetched from its address when the server has a newer one. The secret deciphers the lists
    /// and is never logged.
    /// </summary>
    public static void StartSyncHttpData(string filterUrl, string regexUrl, string secretKey)
    {
        FilterUrl = filterUrl;
        RegexUrl = regexUrl;
        SecretKey = secretKey;
        var host = Host;
        var filterTag = host.GetSetting(FILTER_PATH);
        var regexTag = host.GetSetting(REGEX_PATH);
        RefreshesRunning += 2;
        host.StartRoutine(new WordListRefresh(host, WordListKind.BlackWords, filterUrl, secretKey, filterTag, () => s_Filter, OnRefreshDone).Run());
        host.StartRoutine(new WordListRefresh(host, WordListKind.Patterns, regexUrl, secretKey, regexTag, () => s_Filter, OnRefreshDone).Run());
    }

    private static void OnRefreshDone() => RefreshesRunning = Math.Max(0, RefreshesRunning - 1);

    // ---- checks ----

    /// <summary>The first forbidden text in <paramref name="input"/>, or null; <paramref name="extraWhiteWords"/> apply to this call only.</summary>
    public static string? IsForbidden(string? input, bool useRegices, string[]? extraWhiteWords)
    {
        var f = s_Filter;
        if (f == null) return null;
        f.SetTempWhiteWords(extraWhiteWords);
        try
        {
            return f.IsForbidden(input, useRegices);
        }
        finally
        {
            f.SetTempWhiteWords(null);
        }
    }

    /// <summary>
    /// The input with forbidden text masked by the first character of <paramref name="replaceChar"/> ("*" when
    /// it is missing, empty or not a whole character), or by <paramref name="replaceString"/> once per hit.
    /// </summary>
    public static string? ReplaceForbidden(string? input, string? replaceChar, string? replaceString, bool useRegices, string[]? extraWhiteWords)
    {
        var f = s_Filter;
        if (f == null) return input;
        var mask = string.IsNullOrEmpty(replaceChar) || char.IsSurrogate(replaceChar[0]) ? '*' : replaceChar[0];
        f.SetTempWhiteWords(extraWhiteWords);
        try
        {
            return f.ReplaceForbidden(input, mask, replaceString, useRegices);
        }
        finally
        {
            f.SetTempWhiteWords(null);
        }
    }

    public static bool IsRegicesMatched(string? input) => s_Filter?.IsRegicesMatched(input) ?? false;

    // ---- lists ----

    public static void SetBlackWords(string[]? words) => s_Filter?.SetBlackWords(words);

    public static void AddBlackWord(string? word) => s_Filter?.AddBlackWord(word);

    public static void AddBlackWords(string[]? words) => s_Filter?.AddBlackWords(words);

    public static void ClearBlackWords() => s_Filter?.ClearBlackWords();

    public static void SetWhiteWords(string[]? words) => s_Filter?.SetWhiteWords(words);

    public static void AddWhiteWord(string? word) => s_Filter?.AddWhiteWord(word);

    public static void AddWhiteWords(string[]? words) => s_Filter?.AddWhilteWords(words);

    public static void ClearWhiteWords() => s_Filter?.ClearWhiteWords();

    public static void SetRegices(string[]? patterns) => s_Filter?.SetRegices(patterns);

    public static void AddRegex(string? pattern) => s_Filter?.AddRegex(pattern);

    public static void AddRegices(string[]? patterns) => s_Filter?.AddRegices(patterns);

    public static void ClearRegices() => s_Filter?.ClearRegices();

    public static void InitSkipWords(bool useSkipWords, int maxSkipLength, string? skipList) =>
        s_Filter?.InitSkipWords(useSkipWords, maxSkipLength, skipList);

    // ---- normal form ----

    /// <summary>The normal form under the given switches; needs no matcher.</summary>
    public static string? ToNormalString(string? input, bool useConvertNumber, bool useConvertChinese) =>
        FWFilter.ToNormalString(input, useConvertNumber, useConvertChinese);

    /// <summary>The normal form under the matcher's switches (the input itself without a matcher).</summary>
    public static string? ToNormalString(string? input) => s_Filter?.ToNormalString(input) ?? input;

    // ---- switches ----

    public static bool UseConvertNumber
    {
        get => s_Filter?.UseConvertNumber ?? false;
        set { if (s_Filter != null) s_Filter.UseConvertNumber = value; }
    }

    public static bool UseConvertChinese
    {
        get => s_Filter?.UseConvertChinese ?? false;
        set { if (s_Filter != null) s_Filter.UseConvertChinese = value; }
    }

    public static bool UseWhiteWords
    {
        get => s_Filter?.UseWhiteWords ?? false;
        set { if (s_Filter != null) s_Filter.UseWhiteWords = value; }
    }

    public static int MaxSkipLength
    {
        get => s_Filter?.MaxSkipLength ?? 0;
        set { if (s_Filter != null) s_Filter.MaxSkipLength = value; }
    }

    public static bool UseSkipWords => s_Filter?.UseSkipWords ?? false;

    public static string? SkipList => s_Filter?.SkipList;
}
