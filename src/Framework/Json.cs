using System.Text.Json;

namespace Trovala.Framework;

/// <summary>The JSON conversions the framework's users share; the application may plug in its own.</summary>
public interface IJsonHelper
{
    string ToJson(object obj);
    T ToObject<T>(string json);
    object ToObject(Type objectType, string json);
}

/// <summary>The framework's JSON utility (process-wide; set once at start-up through the base component).</summary>
public static class Json
{
    private static IJsonHelper s_Helper = new DefaultJsonHelper();

    public static IJsonHelper Helper => s_Helper;

    public static void SetJsonHelper(IJsonHelper? helper) => s_Helper = helper ?? new DefaultJsonHelper();

    public static string ToJson(object obj) => s_Helper.ToJson(obj);
    public static T ToObject<T>(string json) => s_Helper.ToObject<T>(json);
    public static object ToObject(Type objectType, string json) => s_Helper.ToObject(objectType, json);
}

/// <summary>System.Text.Json with public properties and fields, member names as written.</summary>
public sealed class DefaultJsonHelper : IJsonHelper
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public string ToJson(object obj) => JsonSerializer.Serialize(obj, obj.GetType(), Options);

    public T ToObject<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new FrameworkException("JSON text is null.");

    public object ToObject(Type objectType, string json) =>
        JsonSerializer.Deserialize(json, objectType, Options) ?? throw new FrameworkException("JSON text is null.");
}
