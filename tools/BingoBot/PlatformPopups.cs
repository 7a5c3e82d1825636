using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Tools.BingoBot;

/// <summary>
/// The popups the platform's contents open by themselves over the lobby or a machine (an image ad, a promotion offer
/// or the bank at a low balance, the daily bonus a trigger opens), which a player closes with their own button before going on. Each popup gets one press: a
/// press again while it fades out would start its fade over.
/// </summary>
public sealed class PlatformPopups
{
    private Component? _pressed;

    /// <summary>Whether a popup is open; <paramref name="press"/> is its button when it is the one to press now.</summary>
    public bool Open(World world, out Button? press)
    {
        press = null;
        if (LobbyPopups.Shown(world) is not { } popup)
        {
            _pressed = null;
            return false;
        }
        if (ReferenceEquals(popup.Form, _pressed) || popup.Close is null) return true;
        press = popup.Close;
        _pressed = popup.Form;
        return true;
    }
}
