using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Trovala.Toolkit.Utilities;

public static partial class Utils
{
    private const string RandomAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    private static readonly JsonSerializerOptions SerializeOptions = new() { IncludeFields = true };

    /// <summary>The generator behind the random texts and draws; replace it to make a test repeatable.</summary>
    public static Random Random { get; set; } = new();

    public static string GetRandomString(int length)
    {
        if (length < 1) return "";
        var chars = new char[length];
        for (var i = 0; i < length; i++) chars[i] = RandomAlphabet[Random.Next(RandomAlphabet.Length)];
        return new string(chars);
    }

    public static string? Truncate(string? value, int maxLength) =>
        string.IsNullOrEmpty(value) || value.Length <= maxLength ? value : value[..maxLength];

    /// <summary>Draws from [from, to) until the number is not in <paramref name="exclude"/>; one must be left free.</summary>
    public static int GetUniqueRandom(int from, int to, IList<int> exclude)
    {
        while (true)
        {
            var n = Random.Next(from, to);
            if (!exclude.Contains(n)) return n;
        }
    }

    /// <summary>Every distinct concatenation of the texts in every order (at most 12 texts).</summary>
    public static HashSet<string> StringUniquePermutation(IList<string> list)
    {
        if (list is null || list.Count == 0) throw new ArgumentNullException("Empty list");
        var n = list.Count;
        var count = 1;
        for (var k = 2; k <= n; k++) count = checked(count * k);
        var result = new HashSet<string>(StringComparer.Ordinal);
        var copy = new string[n];
        var sb = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            list.CopyTo(copy, 0);
            var rest = i;
            for (var j = 2; j <= n; j++)
            {
                (copy[j - 1], copy[rest % j]) = (copy[rest % j], copy[j - 1]);
                rest /= j;
            }
            sb.Clear();
            foreach (var s in copy) sb.Append(s);
            result.Add(sb.ToString());
        }
        return result;
    }

    /// <summary>
    /// The key-value pairs of a query string: "?" removed, "&amp;"-separated segments, the first "=" splits key
    /// from value, segments without "=" skipped. A repeated key fails with the table's duplicate-key error.
    /// </summary>
    public static Dictionary<string, string> GetQueryString(string? text)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return table;
        text = text.Replace("?", "");
        foreach (var segment in text.Split('&'))
        {
            var eq = segment.IndexOf('=');
            if (eq < 0) continue;
            table.Add(segment[..eq], segment[(eq + 1)..]);
        }
        return table;
    }

    public static string GetQueryByName(string name, string? query) =>
        GetQueryString(query).TryGetValue(name, out var value) ? value : "";

    /// <summary>
    /// The object's serialised form in Base64. The form carries no type names: the reader names the type it
    /// expects, so a text from elsewhere can never choose which type gets built.
    /// </summary>
    public static string Serialize(object obj)
    {
        try
        {
            return Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), SerializeOptions));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("serialize failed: " + e.Message, e);
        }
    }

    public static T Deserialize<T>(string text)
    {
        try
        {
            var result = JsonSerializer.Deserialize<T>(Convert.FromBase64String(text), SerializeOptions);
            if (result is null) throw new InvalidCastException($"The text does not hold a {typeof(T).Name}.");
            return result;
        }
        catch (Exception e)
        {
            QA.Log("error string: " + text);
            throw new InvalidOperationException("deserialize failed: " + e.Message, e);
        }
    }

    public static T DeepCopy<T>(T obj) where T : notnull => Deserialize<T>(Serialize(obj));

    /// <summary>A new T with every public settable property taken from the table by name (missing ones warned).</summary>
    public static T InstantiateFromDictionary<T>(Dictionary<string, object> table) where T : new()
    {
        var obj = new T();
        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite || property.GetIndexParameters().Length > 0) continue;
            property.SetValue(obj, table.CheckGetValue(property.Name));
        }
        return obj;
    }
}
