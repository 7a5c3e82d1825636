using System.Globalization;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Live;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machine.BetBar;

/// <summary>
/// The jackpot's icon on the bet-step bar: while the jackpot function is locked at the player's level it shows
/// "LV:" and the unlock level, and its off look even when the point lights.
/// </summary>
public class JackpotFeaturedIcon : FeaturedIcon
{
    public const string LevelPrefix = "LV:";

    public Label? m_UnlockLv;

    protected override void OnCreated()
    {
        GameEntry.Event?.Subscribe(OnLevelUpEventArgs.EventId, OnLevelUpEvent);
        if (m_UnlockLv is not null)
        {
            // Without a record of the jackpot's unlock level there is no level to show.
            var level = GameEntry.FunctionsLock?.GetData(EnumFunction.jackpot)?.LevelUnlock;
            m_UnlockLv.Text = level is { } l ? LevelPrefix + l.ToString(CultureInfo.InvariantCulture) : "";
        }
        RefreshLevel();
    }

    protected override void OnTeardown()
    {
        if (GameEntry.Event is { } events && events.Check(OnLevelUpEventArgs.EventId, OnLevelUpEvent))
            events.Unsubscribe(OnLevelUpEventArgs.EventId, OnLevelUpEvent);
    }

    private static bool Locked => GameEntry.FunctionsLock?.GetIsLock(EnumFunction.jackpot) ?? false;

    private void RefreshLevel() => m_UnlockLv?.Owner.SetActive(Locked && m_UnlockLv.Text.Length > 0);

    public void OnLevelUpEvent(object sender, GameEventArgs e) => RefreshLevel();

    public override void Show()
    {
        if (Locked) Hide();
        else base.Show();
    }
}
