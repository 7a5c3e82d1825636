using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Framework.UI;
using Trovala.Live.Bonus;
using Trovala.Live.Triggers;
using Trovala.Live.Unlock;
using Trovala.Lobby.Store;

namespace Trovala.Tools.BingoBot;

/// <summary>
/// The popups that open by themselves over the lobby or a machine (image ads at entry and on each return, a promotion
/// offer or the bank at a low balance, the daily bonus, an unlock held back while a machine played, the level-up form
/// of a level reached in play): the bot closes them as a player would, through their own buttons (the level-up
/// form's is its claim), before it presses what lies under them.
/// </summary>
public static class LobbyPopups
{
    // An ad's picture comes over a real socket, so the lobby counts as quiet only after a little real time without one.
    private const int QuietMilliseconds = 600;
    private const int GiveUpMilliseconds = 10_000;

    public static void CloseAll(HeadlessHost host, World world, Action<HeadlessHost, Component> press, TextWriter output)
    {
        var started = Environment.TickCount64;
        var quietSince = started;
        while (Environment.TickCount64 - quietSince < QuietMilliseconds && Environment.TickCount64 - started < GiveUpMilliseconds)
        {
            if (Shown(world) is { Close: { } close } popup)
            {
                output.WriteLine($"closing the {popup.Form.GetType().Name} over the lobby");
                press(host, close);
                // One press per popup: a press again while it fades out would start its fade over.
                for (var f = 0; f < 120 && IsShown(popup.Form); f++) host.RunFrame();
                quietSince = Environment.TickCount64;
                continue;
            }
            host.RunFrame();
            Thread.Sleep(2);
        }
    }

    /// <summary>The popup shown now, if any, with its own way out (null while that button takes no press).</summary>
    public static (UIFormLogic Form, Button? Close)? Shown(World world)
    {
        foreach (var form in Open(world))
            if (IsShown(form))
                return (form, CloseButtonOf(form) is { IsActiveAndEnabled: true, Interactable: true } close ? close : null);
        return null;
    }

    /// <summary>A form's own way out (its close or return button), as the player would find it.</summary>
    public static Button? CloseButtonOf(UIFormLogic form) => form switch
    {
        PopupImageAdForm ad => ad.closeButton,
        PopupDynamicPromotionForm offer => offer.closeButton,
        BankForm bank => bank.m_ReturnButton,
        DailyBonusForm bonus => bonus.m_ReturnButton,
        FunctionsUnlockForm unlock => unlock.m_CloseButton,
        LevelUpForm levelUp => levelUp.m_CloseButton is { IsActiveAndEnabled: true } close ? close : levelUp.m_ClaimButton,
        _ => form.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(Button)
                        && (f.Name.Contains("close", StringComparison.OrdinalIgnoreCase) || f.Name.Contains("return", StringComparison.OrdinalIgnoreCase)))
            .Select(f => f.GetValue(form) as Button)
            .FirstOrDefault(b => b is not null),
    };

    private static IEnumerable<UIFormLogic> Open(World world)
    {
        if (world.FindObjectOfType<PopupImageAdForm>() is { } ad) yield return ad;
        if (world.FindObjectOfType<PopupDynamicPromotionForm>() is { } offer) yield return offer;
        if (world.FindObjectOfType<BankForm>() is { } bank) yield return bank;
        if (world.FindObjectOfType<DailyBonusForm>() is { } bonus) yield return bonus;
        if (world.FindObjectOfType<FunctionsUnlockForm>() is { } unlock) yield return unlock;
        if (world.FindObjectOfType<LevelUpForm>() is { } levelUp) yield return levelUp;
    }

    private static bool IsShown(UIFormLogic form) => form.Owner.ActiveInHierarchy && form.Available && form.Visible;
}
