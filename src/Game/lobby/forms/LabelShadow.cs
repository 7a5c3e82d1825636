/*
 * Copies text, fitting settings and active state one way, from Source to Copy, on each tick; until
 * both labels are assigned it does nothing.
 */
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Lobby.Forms;

/// <summary>Keeps a shadow label's text and size equal to its source's.</summary>
public sealed class LabelShadow : Component
{
    public Label? Source;
    public Label? Copy;

    protected override void OnTick(float deltaTime)
    {
        if (Source is null || Copy is null) return;
        // Assigned only on a difference, so an unchanged text is not set again each tick.
        if (Copy.Text != Source.Text) Copy.Text = Source.Text;
        Copy.BestFit = Source.BestFit;
        Copy.MinSize = Source.MinSize;
        Copy.MaxSize = Source.MaxSize;
        Copy.Wrap = Source.Wrap;
        Copy.Owner.SetActive(Source.Owner.ActiveSelf);
    }
}
