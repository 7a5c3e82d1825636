using Trovala.Framework.Events;
using Trovala.Shell.Forms;

namespace Trovala.Shell.GameEvents;

// The game's events of the framework's event pool. Each class has its own id from the registry, fixed for
// the run; a firer builds a fresh object, fires it through the event component and never touches it again.

public class LinkSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LinkSuccessEventArgs>();

    public override int Id => EventId;

    public ELoginPlatformType m_LoginPlatform;

    public LinkSuccessEventArgs() { }

    public LinkSuccessEventArgs(ELoginPlatformType loginPlatform) => m_LoginPlatform = loginPlatform;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class LinkFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LinkFailureEventArgs>();

    public override int Id => EventId;

    public ELoginPlatformType m_LoginPlatform;

    public LinkFailureEventArgs() { }

    public LinkFailureEventArgs(ELoginPlatformType loginPlatform) => m_LoginPlatform = loginPlatform;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class LoadingAddTasksEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadingAddTasksEventArgs>();

    public override int Id => EventId;

    public int Amount;

    public LoadingAddTasksEventArgs() : this(1) { }

    public LoadingAddTasksEventArgs(int amount) => Amount = amount;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class LoadingFinishTasksEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadingFinishTasksEventArgs>();

    public override int Id => EventId;

    public int NewFinishTaskAmount;
    public int AllFinishTaskAmount;
    public int AllTaskAmount;

    public LoadingFinishTasksEventArgs() : this(1) { }

    public LoadingFinishTasksEventArgs(int newFinishTaskAmount) => NewFinishTaskAmount = newFinishTaskAmount;

    /// <summary>The procedures' form: tasks finished so far and tasks in all.</summary>
    public LoadingFinishTasksEventArgs(int allFinishTaskAmount, int allTaskAmount)
    {
        AllFinishTaskAmount = allFinishTaskAmount;
        AllTaskAmount = allTaskAmount;
    }

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class LobbyCallOpenBankEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LobbyCallOpenBankEventArgs>();

    public override int Id => EventId;

    public EnumUIForm m_OpenFormEunm;

    public LobbyCallOpenBankEventArgs() { }

    public LobbyCallOpenBankEventArgs(EnumUIForm openForm) => m_OpenFormEunm = openForm;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnChangeMachineEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnChangeMachineEventArgs>();

    public override int Id => EventId;

    public int m_MachineId;

    public OnChangeMachineEventArgs() { }

    public OnChangeMachineEventArgs(int machineId) => m_MachineId = machineId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnSelectionMachineEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnSelectionMachineEventArgs>();

    public override int Id => EventId;

    public int m_MachineId;

    public OnSelectionMachineEventArgs() { }

    public OnSelectionMachineEventArgs(int machineId) => m_MachineId = machineId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnSelectionProductEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnSelectionProductEventArgs>();

    public override int Id => EventId;

    public string? m_StoreId;
    public string? m_ProductPurchaseId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnUILowBalanceSpinEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnUILowBalanceSpinEventArgs>();

    public override int Id => EventId;

    public EnumRewardItem m_EReward;

    public OnUILowBalanceSpinEventArgs() { }

    public OnUILowBalanceSpinEventArgs(EnumRewardItem reward) => m_EReward = reward;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnCallPurchaseVerifySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnCallPurchaseVerifySuccessEventArgs>();

    public override int Id => EventId;

    public string? m_StoreProductId;
    public string? m_PurchaseProductId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnIAPInitFailedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnIAPInitFailedEventArgs>();

    public override int Id => EventId;

    public EnumIAPStatus m_Reason;
    public string? m_Message;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

/// <summary>Carries the same fields as its base but has an id of its own, so it reaches its own subscriptions.</summary>
public class OnIAPInitUnsuccessfulEventArgs : OnIAPInitFailedEventArgs
{
    public new static readonly int EventId = EventIdRegistry.IdOf<OnIAPInitUnsuccessfulEventArgs>();

    public override int Id => EventId;
}

public class OnPurchaseFailedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnPurchaseFailedEventArgs>();

    public override int Id => EventId;

    public string? productId;
    public EnumPurchaseFailedReason m_Reason;
    public string? m_Message;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class CallTournamentNoticeEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<CallTournamentNoticeEventArgs>();

    public override int Id => EventId;

    public int poolID;

    public CallTournamentNoticeEventArgs(int poolID) => this.poolID = poolID;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class GenericRewardedSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<GenericRewardedSuccessEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnGetContentDataEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnGetContentDataEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnLevelUpEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnLevelUpEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnSetLevelExpEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnSetLevelExpEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class LoginSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoginSuccessEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class LoginFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoginFailureEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnBackLobbyEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnBackLobbyEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnClickLoginEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnClickLoginEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnEnterLobbyEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnEnterLobbyEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnGetBonusRewardDataEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnGetBonusRewardDataEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnGetSelfPlayerDataEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnGetSelfPlayerDataEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnLeaveMachineEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnLeaveMachineEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnOpenBankEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnOpenBankEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnCallPurchaseVerifyEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnCallPurchaseVerifyEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnCallPurchaseVerifyFailedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnCallPurchaseVerifyFailedEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnInitiatePurchaseEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnInitiatePurchaseEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnProcessPurchaseEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnProcessPurchaseEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class OnUIRetryPurchaseVerifyEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnUIRetryPurchaseVerifyEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class PurchaseReceiveSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<PurchaseReceiveSuccessEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class CallTournamentRefreshEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<CallTournamentRefreshEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class DailyBonusCollectEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<DailyBonusCollectEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}

public class HourlyBonusCollectEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<HourlyBonusCollectEventArgs>();

    public override int Id => EventId;

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}
