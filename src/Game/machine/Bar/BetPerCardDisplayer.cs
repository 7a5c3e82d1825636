/*
 * Writes the bet per card from GBBetChangeEvent on the LocalTextAdapter of its own object,
 * listening from the first frame until teardown.
 */
using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.Bar;

/// <summary>Shows the bet per card whenever the bar announces a bet change.</summary>
public class BetPerCardDisplayer : Component
{
    public LocalTextAdapter? m_TextAdapter;

    protected override void OnFirstFrame()
    {
        m_TextAdapter = GetComponent<LocalTextAdapter>();
        Events.instance.AddListener<GBBetChangeEvent>(this, onGBBetChangeEvent);
    }

    protected override void OnTeardown() => Events.instance.RemoveListener<GBBetChangeEvent>(this, onGBBetChangeEvent);

    public void onGBBetChangeEvent(GBBetChangeEvent e)
    {
        // Without an adapter or a "bet" entry the shown text stays as it was; UserBar sends the
        // bet of one card, not the total.
        if (m_TextAdapter is null || !Payload.Has(e.param, "bet")) return;
        m_TextAdapter.Text = Utils.FormatNumber(Payload.Long(e.param, "bet"));
    }
}
