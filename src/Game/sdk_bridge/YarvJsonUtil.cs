/*
 * Forwards entity and list JSON conversion to JsonImplWithNodeTree, so callers have one entry
 * point and the one choice made here is whether nulls are written.
 */
using System.Collections;

namespace YarvSDK;

/// <summary>Entity JSON reading and writing; only <see cref="YarvEntityToJsonString"/> writes null values.</summary>
public static class YarvJsonUtil
{
    public static void JsonStringToYarvEntity(string? jsonStr, YarvEntity obj) => JsonImplWithNodeTree.JsonStringToYarvEntity(jsonStr, obj);

    public static string YarvEntityToJsonString(YarvEntity? obj) => JsonImplWithNodeTree.YarvEntityToJsonString(obj, true, null);

    /// <summary>
    /// The false argument leaves null values out; jsonOutAttrType is handed on as given, while the
    /// variant above passes null.
    /// </summary>
    public static string YarvEntityToJsonStringWithoutNull(YarvEntity? obj, Type? jsonOutAttrType = null) =>
        JsonImplWithNodeTree.YarvEntityToJsonString(obj, false, jsonOutAttrType);

    public static List<T> parseList<T>(string? jsonArrStr) => JsonImplWithNodeTree.parseList<T>(jsonArrStr);

    public static string listToString(IList? list) => JsonImplWithNodeTree.listToString(list);
}
