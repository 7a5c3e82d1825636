namespace Trovala.Platform;

/// <summary>The reply envelope's shape. Replies are read as key-value objects; nothing fills this.</summary>
public sealed class ResponseData
{
    public long Code { get; set; }
    public bool Success { get; set; }
    public string? Data { get; set; }
}
