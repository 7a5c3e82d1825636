using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Toolkit.Widgets;

/// <summary>Base of the balance bars: an icon and a value label, set up on the first frame.</summary>
public abstract class AssetBarBase : Component
{
    public Image? m_IconImage;
    public Label? m_ValueText;

    protected override void OnFirstFrame() => Initialize();

    protected virtual void Initialize() { }
}
