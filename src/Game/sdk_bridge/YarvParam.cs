/*
 * Wraps the text exchanged with the bridge as an entity, with reserved underscore keys for the
 * call's id, API, keep flag and result. Construction from text and the explicit casts run through
 * fromJson and toJson. Text that is no object therefore still travels, as the result entry.
 */
namespace YarvSDK;

/// <summary>The bridge's call parameter and the base of every SDK record.</summary>
public class YarvParam : YarvEntity
{
    public const string KEY_ID = "_id_";
    public const string KEY_API = "_api_";
    public const string KEY_KEEP = "_keep_";
    public const string KEY_RESULT = "_result_";

    public YarvParam()
    {
    }

    /// <summary>
    /// fromJson is virtual, so a derived class's override runs before that class's constructor
    /// body.
    /// </summary>
    public YarvParam(string? jsonStr) => fromJson(jsonStr);

    /// <summary>An object text is read; any other non-empty text is kept whole as "_result_".</summary>
    public override void fromJson(string? jsonStr)
    {
        if (string.IsNullOrEmpty(jsonStr)) return;
        // The first character decides: "{}" goes to the JSON reader, while "[1]" or a lone "{"
        // becomes the result text.
        if (jsonStr.Length >= 2 && jsonStr[0] == '{') base.fromJson(jsonStr);
        else putResult(jsonStr);
    }

    public YarvParam putResult(string? result) => (YarvParam)put(KEY_RESULT, result);

    public string? getReslut() => get(KEY_RESULT);

    public T getReslut<T>(T defaultValue) => get(KEY_RESULT, defaultValue);

    public YarvParam putResultObj(object? result) => (YarvParam)putObj(KEY_RESULT, result);

    public object? getReslutObj() => getObj(KEY_RESULT);

    public static new List<T> parseList<T>(string? jsonArrStr) => YarvEntity.parseList<T>(jsonArrStr);

    public static new string listToString(System.Collections.IList? list) => YarvEntity.listToString(list);

    public static new T parseValue<T>(string? str, T defaultValue) => YarvEntity.parseValue(str, defaultValue);

    public static explicit operator YarvParam(string? json) => new(json);

    public static explicit operator string?(YarvParam? p) => p?.toJson();
}
