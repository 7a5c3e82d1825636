using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Framework.UI;
using Trovala.Live.Bonus;
using Trovala.Live.Triggers;

namespace Trovala.Tools.BingoBot;

/// <summary>
/// The popups that open over the lobby by themselves (image ads at entry and on each return, the daily bonus, an
/// unlock held back while a machine played):
/// the bot closes them as a player would, through their close buttons, before it presses a machine's tile.
/// </summary>
internal static class LobbyPopups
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
            if (OpenClose(world) is { } close)
            {
                output.WriteLine($"closing the {close.Name} over the lobby");
                press(host, close.Button);
                host.RunFrames(30);
                quietSince = Environment.TickCount64;
                continue;
            }
            host.RunFrame();
            Thread.Sleep(2);
        }
    }

    private static (string Name, Button Button)? OpenClose(World world)
    {
        var ads = new List<PopupImageAdForm>();
        world.FindObjectsOfType(ads);
        foreach (var ad in ads)
            if (IsShown(ad) && ad.closeButton is { } close) return ("image ad", close);
        var bonuses = new List<DailyBonusForm>();
        world.FindObjectsOfType(bonuses);
        foreach (var bonus in bonuses)
            if (IsShown(bonus) && bonus.m_ReturnButton is { } back) return ("daily bonus", back);
        var unlocks = new List<Trovala.Live.Unlock.FunctionsUnlockForm>();
        world.FindObjectsOfType(unlocks);
        foreach (var unlock in unlocks)
            if (IsShown(unlock) && unlock.m_CloseButton is { } close) return ("unlock pop-up", close);
        return null;
    }

    /// <summary>A form's own way out (its close or return button), as the player would find it.</summary>
    public static Button? CloseButtonOf(UIFormLogic form) =>
        form.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(Button)
                        && (f.Name.Contains("close", StringComparison.OrdinalIgnoreCase) || f.Name.Contains("return", StringComparison.OrdinalIgnoreCase)))
            .Select(f => f.GetValue(form) as Button)
            .FirstOrDefault(b => b is not null);

    private static bool IsShown(UIFormLogic form) => form.Available && form.Visible;
}
