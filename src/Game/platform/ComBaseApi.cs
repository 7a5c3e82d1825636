using System.Globalization;
using System.Text;
using Trovala.Platform.KeyValue;
using Trovala.Shell;

namespace Trovala.Platform;

/// <summary>
/// Base of the endpoints that follow the platform's resource pattern: "{base}{Path}/get" and "{base}{Path}/update".
/// </summary>
public abstract class ComBaseApi : BaseApi
{
    public string? PathGet { get; protected set; } = "/get";
    public string? PathUpdate { get; protected set; } = "/update";
    public string? PathPost { get; protected set; }

    protected override void Initialize()
    {
        base.Initialize();
        PathGet = Domain + Path + PathGet;
        PathUpdate = Domain + Path + PathUpdate;
        PathPost = Domain + Path + PathPost;
    }

    public virtual ComBaseApi Get()
    {
        Request(PathGet!);
        return this;
    }

    /// <summary>A GET with the object's entries as arguments, in key order.</summary>
    public virtual ComBaseApi Get(IQarnObject getData)
    {
        Request(PathGet + BuildQuery(getData));
        return this;
    }

    public ComBaseApi Post(IQarnObject postData) => Post(PathPost!, postData);

    public ComBaseApi Post(string pathPost, IQarnObject postData)
    {
        Request(pathPost, postData);
        return this;
    }

    /// <summary>
    /// "?" then "&amp;key=value" per entry, the form the platform reads ("?&amp;collect_id=7"). Keys and values are
    /// percent-encoded, so a value holding "&amp;", "=" or a blank arrives as written.
    /// </summary>
    public static string BuildQuery(IQarnObject getData)
    {
        ArgumentNullException.ThrowIfNull(getData);
        var query = new StringBuilder("?");
        foreach (var key in getData.GetKeys())
        {
            query.Append('&').Append(WebUtility.EscapeString(key)).Append('=')
                .Append(WebUtility.EscapeString(TextOf(getData.GetData(key)?.Data)));
        }
        return query.ToString();
    }

    private static string TextOf(object? value) => value switch
    {
        null => "",
        string text => text,
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
