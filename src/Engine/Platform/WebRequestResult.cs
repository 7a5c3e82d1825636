namespace Trovala.Engine.Platform;

public enum WebRequestResult
{
    Success,

    /// <summary>The server answered with a status of 400 or above; the body is still there.</summary>
    HttpError,

    /// <summary>No answer: the host could not be reached, the connection broke, or the reply was not HTTP.</summary>
    ConnectionError,

    Timeout,
    Aborted,

    /// <summary>The request itself was refused before sending (bad address, scheme or header).</summary>
    InvalidRequest,

    /// <summary>The answer was larger than the service accepts.</summary>
    TooLarge,
}
