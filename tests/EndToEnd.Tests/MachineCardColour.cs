using Trovala.Engine.Rendering;
using Trovala.Lobby.Forms;

namespace Trovala.EndToEnd.Tests;

/// <summary>Which family colour a machine card of the lobby shows in a screenshot.</summary>
internal static class MachineCardColour
{
    /// <summary>
    /// The mean colour along the card's left side, below the gloss (the family colour through the card's grey
    /// shading), and the family whose body colour lies nearest to it.
    /// </summary>
    public static (string Family, (float R, float G, float B) Mean) Nearest(Screenshot shot, RectF card)
    {
        var mean = shot.Mean(new RectF(card.X + 8, card.Y + card.Height * 0.45f, 12, card.Height * 0.2f));
        return (MachineFamilyStyle.All.MinBy(s => Distance(mean, s.Body))!.Family, mean);
    }

    private static float Distance((float R, float G, float B) mean, Color body)
    {
        // The card is drawn in greys, lightest at the top: the body colour reaches this band darkened.
        const float shade = 0.8f;
        float dr = mean.R - body.R * shade, dg = mean.G - body.G * shade, db = mean.B - body.B * shade;
        return dr * dr + dg * dg + db * db;
    }
}
