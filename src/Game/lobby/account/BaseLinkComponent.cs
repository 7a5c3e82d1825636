using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Lobby.Store;
using Trovala.Live.Rewards;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Account;

/// <summary>
/// A settings entry that links a guest's account to one platform for a one-time bonus. A player already linked to
/// any platform does not see it. After a link to either platform it hides; only its own platform's success asks
/// for the pending rewards (which carry the bonus) and fetches the player again, so the next settings form knows
/// the player is linked. Its own platform's failure offers a restart.
/// </summary>
public abstract class BaseLinkComponent : SettingDisplayBase
{
    public const string FailTitleKey = "general_error_message_title";
    public const string CoinsTag = "<sprite=\"ic_coins\" index=1>";
    public const string DineroTag = "<sprite=\"ic_dinero\" index=1>";

    public Button? m_Button;
    public Label? m_RewardText;

    private bool m_Subscribed;

    /// <summary>The platform this entry links.</summary>
    public abstract ELoginPlatformType MLoginPlatform { get; }

    /// <summary>The content key and bundle name of this platform's link bonus.</summary>
    protected abstract string BonusKey { get; }

    protected abstract string FailMessageKey { get; }
    protected abstract string FailLoginKey { get; }
    protected abstract string FailNoKey { get; }

    public override void Initialize()
    {
        if (GameEntry.User?.MySelf is { } me && me.IsLinked())
        {
            Owner.SetActive(false);
            return;
        }
        if (GameEntry.Event is { } events && !m_Subscribed)
        {
            events.Subscribe(LinkSuccessEventArgs.EventId, OnLinkSuccessEvent);
            events.Subscribe(LinkFailureEventArgs.EventId, OnLinkFailureEvent);
            m_Subscribed = true;
        }
        m_Button?.OnClick.AddUniqueListener(OnClickLink);
        FillRewardText();
    }

    /// <summary>Shows the bonus of the platform's bundle; a missing bundle leaves the label as it was.</summary>
    public void FillRewardText()
    {
        var bonus = QarnLookup.FirstByText(Qarn.Data.ContentsData?.GetBonusBundle(BonusKey, BonusKey)?.GetQarnArray(DataConst.bonus),
            DataConst.name, BonusKey);
        if (bonus is null || m_RewardText is null) return;
        foreach (var field in RewardItemData.ListOf(bonus.GetQarnArray(DataConst.fields)))
        {
            // A later field overwrites an earlier one: the label has room for one amount.
            if (field.FieldsName == RewardEffectUtility.CoinsKey) m_RewardText.Text = CoinsTag + AmountUtility.ThousandsSeparator(field.Value);
            else if (field.FieldsName == RewardEffectUtility.DineroKey) m_RewardText.Text = DineroTag + field.Value;
        }
    }

    public abstract void OnClickLink();

    public virtual void OnLinkSuccess(ELoginPlatformType platform)
    {
        if (platform == MLoginPlatform)
        {
            GameEntry.GenericReward?.GetPendingRewards();
            GameEntry.User?.CallGetPlayerData();
        }
        Owner.SetActive(false);
    }

    public virtual void OnLinkFailure(ELoginPlatformType platform)
    {
        if (platform != MLoginPlatform) return;
        GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 2,
            Title = LogoutComponent.PlatformText(FailTitleKey),
            Message = LogoutComponent.PlatformText(FailMessageKey),
            ConfirmText = FailLoginKey,
            OnClickConfirm = _ => AccountExit.Restart(),
            CancelText = FailNoKey,
        });
    }

    private void OnLinkSuccessEvent(object sender, GameEventArgs e) => OnLinkSuccess(((LinkSuccessEventArgs)e).m_LoginPlatform);

    private void OnLinkFailureEvent(object sender, GameEventArgs e) => OnLinkFailure(((LinkFailureEventArgs)e).m_LoginPlatform);

    protected override void OnTeardown()
    {
        if (!m_Subscribed) return;
        m_Subscribed = false;
        // A framework restart may have emptied the event pool before the form goes.
        if (GameEntry.Event is not { } events) return;
        if (events.Check(LinkSuccessEventArgs.EventId, OnLinkSuccessEvent)) events.Unsubscribe(LinkSuccessEventArgs.EventId, OnLinkSuccessEvent);
        if (events.Check(LinkFailureEventArgs.EventId, OnLinkFailureEvent)) events.Unsubscribe(LinkFailureEventArgs.EventId, OnLinkFailureEvent);
    }
}
