namespace Game.sdk;

/// <summary>Forwarders to the JSON adapter, for callers that speak of JSON rather than of records.</summary>
public static class QenJsonUtil
{
    public static void JsonStringToQenEntity(string? jsonStr, QenEntity obj) => JsonImplWithNodeTree.JsonStringToQenEntity(jsonStr, obj);

    /// <summary>The record's JSON with null values left out; <paramref name="markType"/> names the key marks to prefer.</summary>
    public static string QenEntityToJsonStringWithoutNull(QenEntity obj, Type? markType) => JsonImplWithNodeTree.QenEntityToJsonString(obj, false, markType);

    public static string listToString(System.Collections.IList? list) => JsonImplWithNodeTree.listToString(list);

    public static List<T> parseList<T>(string? jsonArrStr) => JsonImplWithNodeTree.parseList<T>(jsonArrStr);
}
