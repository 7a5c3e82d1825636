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
        Component? form = world.FindObjectOfType<Trovala.Live.Triggers.PopupImageAdForm>() is { Owner.ActiveInHierarchy: true } ad ? ad
            : world.FindObjectOfType<Trovala.Live.Triggers.PopupDynamicPromotionForm>() is { Owner.ActiveInHierarchy: true } offer ? offer
            : world.FindObjectOfType<Trovala.Lobby.Store.BankForm>() is { Owner.ActiveInHierarchy: true } bank ? bank
            : world.FindObjectOfType<Trovala.Live.Bonus.DailyBonusForm>() is { Owner.ActiveInHierarchy: true } bonus ? bonus : null;
        if (form is null)
        {
            _pressed = null;
            return false;
        }
        if (ReferenceEquals(form, _pressed)) return true;
        var button = form switch
        {
            Trovala.Live.Triggers.PopupImageAdForm a => a.closeButton,
            Trovala.Live.Triggers.PopupDynamicPromotionForm p => p.closeButton,
            Trovala.Live.Bonus.DailyBonusForm b => b.m_ReturnButton,
            Trovala.Lobby.Store.BankForm k => k.m_ReturnButton,
            _ => null,
        };
        if (button is not { IsActiveAndEnabled: true, Interactable: true }) return true;
        press = button;
        _pressed = form;
        return true;
    }
}
