namespace Trovala.Backend.Platform;

/// <summary>
/// A request the platform answers with "success" false. <see cref="Status"/> is the HTTP status: 4xx for input
/// the platform cannot take (bad body, unknown token, wrong project), 200 for a well-formed request it declines
/// (a reward already claimed, a bonus not yet open). The message is a short fixed text, never a stack trace.
/// </summary>
public sealed class PlatformRequestException(int status, int code, string message) : Exception(message)
{
    public const int CodeRefused = 20001;
    public const int CodeBadToken = 20010;
    public const int CodeBadInput = 40000;
    public const int CodeWrongProject = 40300;
    public const int CodeNotFound = 40400;
    public const int CodeWrongMethod = 40500;
    public const int CodeTooLarge = 41300;
    public const int CodeWrongMediaType = 41500;
    public const int CodeInternal = 50000;

    public int Status { get; } = status;
    public int Code { get; } = code;

    public static PlatformRequestException BadInput(string message) => new(400, CodeBadInput, message);

    public static PlatformRequestException Unauthorized() => new(401, CodeBadToken, "Unknown or expired token.");

    public static PlatformRequestException Refused(string message) => new(200, CodeRefused, message);
}
