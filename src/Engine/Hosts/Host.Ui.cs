using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.Engine.Hosts;

public abstract partial class Host
{
    /// <summary>The renderer this host draws through; the headless host's counts draws and shows nothing.</summary>
    protected abstract IRenderer CreateRenderer();

    /// <summary>The default fonts, when a host started reading them ahead (while its window opens).</summary>
    protected Task<FontLibrary>? FontsLoading { get; set; }

    partial void InstallRendering()
    {
        Renderer = CreateRenderer();
        World.Register(Renderer);
        var sprites = new SpriteLibrary();
        sprites.Register(DefaultSprites.AtlasName, () => DefaultSprites.Atlas);
        World.Register(sprites);
        World.Register(FontsLoading?.GetAwaiter().GetResult() ?? FontLibrary.LoadDefault());
    }

    partial void InstallUi()
    {
        World.AddSystem(new UiSystem(World) { Renderer = Renderer, StaticLayers = Options.StaticLayers });
        _ = new AlertService(World);
    }
}
