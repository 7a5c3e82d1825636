using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>
/// The request steps in order: the failure boundary (a short "success" false reply, never a stack trace), the
/// test faults, the project headers, then the route with its token check and body reading.
/// </summary>
internal sealed class Pipeline(PlatformState platform) : IDisposable
{
    public const string JsonMediaType = "application/json";

    /// <summary>How much of a refused body is read and dropped before the refusal is answered.</summary>
    public const long MaxDrainBytes = 8 * 1024 * 1024;

    private readonly RefusalLog _refusals = new(platform.Log);

    private readonly byte[] _projectId = Encoding.UTF8.GetBytes(platform.Settings.ProjectId);
    private readonly byte[] _webKey = Encoding.UTF8.GetBytes(platform.Settings.WebKey);

    public async Task Boundary(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (PlatformRequestException e)
        {
            await Fail(context, e.Status, e.Code, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            var tooLarge = e.StatusCode == StatusCodes.Status413PayloadTooLarge;
            await Fail(context, tooLarge ? 413 : 400,
                tooLarge ? PlatformRequestException.CodeTooLarge : PlatformRequestException.CodeBadInput,
                tooLarge ? "Request body is too large." : "Malformed request.");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; there is nobody to answer.
        }
        catch (Exception e)
        {
            // Our own fault. The exception's message can quote the client's text, so only its type is logged.
            platform.Log($"{LogText.Escape(context.Request.Method, 16)} {LogText.Escape(context.Request.Path.Value)} failed: {e.GetType().Name}");
            await Fail(context, 500, PlatformRequestException.CodeInternal, "Internal error.");
        }
    }

    public async Task Faults(HttpContext context, RequestDelegate next)
    {
        if (!await platform.Faults.ApplyAsync(context))
            await next(context);
    }

    public Task Project(HttpContext context, RequestDelegate next)
    {
        // The sign-in providers' stand-ins and the CDN are not the project's paths: their callers send no project headers.
        if (context.Request.Path.StartsWithSegments(StandInRoutes.Prefix.TrimEnd('/'), StringComparison.Ordinal)
            || context.Request.Path.StartsWithSegments(CdnRoutes.Prefix.TrimEnd('/'), StringComparison.Ordinal))
            return next(context);
        var headers = context.Request.Headers;
        if (!Same(headers["X-project-id"].ToString(), _projectId) || !Same(headers["X-project-web-key"].ToString(), _webKey))
            throw new PlatformRequestException(403, PlatformRequestException.CodeWrongProject, "Unknown project.");
        return next(context);
    }

    public RequestDelegate Endpoint(Route route) => async context =>
    {
        if (!HttpMethods.Equals(context.Request.Method, route.Method))
            throw new PlatformRequestException(405, PlatformRequestException.CodeWrongMethod, "Method not allowed.");
        var now = platform.Now;
        var session = route.Access == Access.Public ? null : Authenticate(context, route.Access, now);
        var body = HttpMethods.IsPost(route.Method) ? await ReadBody(context, route.MaxBodyBytes) : Body.Empty;
        RouteResult result;
        if (route.IsWriter)
        {
            result = await platform.Database.RunAsWriterAsync(
                writer => route.Handler(new Call(context, platform, body, session, now, writer)));
        }
        else
        {
            result = route.Handler(new Call(context, platform, body, session, now));
        }
        await Reply.WriteAsync(context, 200, result.Envelope ?? Reply.Success(result.Data!));
    };

    public static Task NotFound(HttpContext context) =>
        throw new PlatformRequestException(404, PlatformRequestException.CodeNotFound, "Unknown path.");

    private Session? Authenticate(HttpContext context, Access access, DateTimeOffset now)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        var token = header.StartsWith(prefix, StringComparison.Ordinal) ? header[prefix.Length..].Trim() : "";
        if (token.Length == 0 && access == Access.Optional)
            return null;
        return platform.Database.Read(sql => Tokens.Find(sql, token, now)) ?? throw PlatformRequestException.Unauthorized();
    }

    private async Task<Body> ReadBody(HttpContext context, long? routeLimit)
    {
        RequireJson(context.Request);
        var limit = Math.Min(platform.Settings.MaxBodyBytes, routeLimit ?? long.MaxValue);
        if (context.Request.ContentLength > limit)
            throw await TooLarge(context, 0);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (buffer.Length + read > limit)
                throw await TooLarge(context, buffer.Length + read);
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0)
            throw PlatformRequestException.BadInput("The body must be a JSON object.");
        return JsonBody.Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)) is { } obj
            ? new Body(obj)
            : throw PlatformRequestException.BadInput("The body must be a well-formed JSON object.");
    }

    /// <summary>
    /// Every body the platform reads is JSON, and every caller of ours says so. Without the check a web page could
    /// post a "simple" cross-site request (text/plain or form data, which browsers send without asking first) to the
    /// paths that need no project headers.
    /// </summary>
    private static void RequireJson(HttpRequest request)
    {
        if (MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            && string.Equals(type.MediaType, JsonMediaType, StringComparison.OrdinalIgnoreCase)
            && (type.CharSet is null || string.Equals(type.CharSet.Trim('"'), "utf-8", StringComparison.OrdinalIgnoreCase)))
            return;
        throw new PlatformRequestException(415, PlatformRequestException.CodeWrongMediaType, "The body must be application/json.");
    }

    /// <summary>
    /// Reads and drops the rest of a body that is over its limit, up to <see cref="MaxDrainBytes"/>, so the 413 reaches
    /// a client that is still sending: answering and closing at once resets the connection under its feet, and the
    /// client sees a broken pipe instead of the answer. A body longer than that is left unread, and the server closes
    /// the connection after the answer.
    /// </summary>
    private static async Task<PlatformRequestException> TooLarge(HttpContext context, long alreadyRead)
    {
        if (context.Request.ContentLength - alreadyRead is not > MaxDrainBytes)
        {
            var chunk = new byte[64 * 1024];
            long drained = 0;
            try
            {
                int read;
                while (drained <= MaxDrainBytes && (read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
                    drained += read;
            }
            catch (BadHttpRequestException)
            {
                // Past the server's own bound: the connection closes after the answer.
            }
        }
        return new PlatformRequestException(413, PlatformRequestException.CodeTooLarge, "Request body is too large.");
    }

    private async Task Fail(HttpContext context, int status, int code, string message)
    {
        if (context.Response.HasStarted)
        {
            context.Abort();
            return;
        }
        if (status != 500)
            _refusals.Count(status, context.Request.Method, context.Request.Path.Value ?? "", message);
        context.Response.Clear();
        await Reply.WriteAsync(context, status, Reply.Failure(code, message));
    }

    /// <summary>Writes the last refusal counts.</summary>
    public void Dispose() => _refusals.Dispose();

    private static bool Same(string given, byte[] expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expected);
}
