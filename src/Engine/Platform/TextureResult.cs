using Trovala.Engine.Rendering;

namespace Trovala.Engine.Platform;

/// <summary>A downloaded picture: the decoded image, or the reason there is none.</summary>
public sealed class TextureResult(WebResponse response, ImageData? image, string? error)
{
    public WebResponse Response { get; } = response;
    public ImageData? Image { get; } = image;

    /// <summary>Null when <see cref="Image"/> is there.</summary>
    public string? Error { get; } = error;

    public bool IsSuccess => Image is not null;
}
