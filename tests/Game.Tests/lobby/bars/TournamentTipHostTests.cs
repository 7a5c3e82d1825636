/*
 * Checks, for the lobby bar and the machine bar alike, how tournament notices fired as events
 * become a tip item. InitializeAsync starts the hub and puts StubTip in the static
 * TournamentNotice.TipLogic, so the test can read which pools the tip was asked to show.
 * DisposeAsync clears that static again, because it would otherwise outlive the hub and reach
 * later tests.
 */
using Trovala.Lobby.Forms;
using Trovala.Lobby.Forms.Bars;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;
using Trovala.Tests.Live;

namespace Trovala.Tests.Lobby.Bars;

/// <summary>Both user bars host the tournament notice tip: created once under the tips parent, then reused.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class TournamentTipHostTests : IAsyncLifetime
{
    private LiveHub _hub = null!;

    public async Task InitializeAsync()
    {
        _hub = await LiveHub.StartAsync(platform: false);
        TournamentNotice.TipLogic = typeof(StubTip);
        var asset = Trovala.Toolkit.Utilities.AssetUtility.GetUIItemAsset("TournamentNoticeTipItem");
        // Registration is skipped when the prefab is already there; a bare RectTransform root is
        // enough for an item whose logic is the stub.
        if (!_hub.Lobby.World.Assets.HasPrefab(asset))
            _hub.Lobby.World.Assets.RegisterPrefab(asset, static root => root.AddComponent<Trovala.Engine.UI.RectTransform>());
    }

    public async Task DisposeAsync()
    {
        TournamentNotice.TipLogic = null;
        await _hub.DisposeAsync();
    }

    /// <summary>A stand-in for the tournament room's tip: it records the pools it was asked to show.</summary>
    public sealed class StubTip : ItemLogicExtension, ITournamentNoticeTip
    {
        public List<int> Pools { get; } = [];
        public void ShowNoticeTournamentTips(int poolId) => Pools.Add(poolId);
    }

    [Theory]
    [InlineData(EnumUIForm.UserBarLobbyForm)]
    [InlineData(EnumUIForm.UserBarMachineForm)]
    public void A_notice_creates_the_tip_once_under_the_tips_parent_and_later_notices_reuse_it(EnumUIForm bar)
    {
        Assert.NotNull(_hub.UI.OpenUIForm(bar));
        _hub.RunUntil(() => _hub.UI.GetUIForm(bar) is { CanvasGroup.Alpha: >= 1f });
        var form = _hub.UI.GetUIForm(bar);

        // No frame runs between these two fires, so pool 7 replaces pool 5 while the tip is still
        // on its way. Pool 9 follows after four frames, when the tip exists, which gives [7, 9].
        GameEntry.Event!.Fire(this, new CallTournamentNoticeEventArgs(5));
        GameEntry.Event.Fire(this, new CallTournamentNoticeEventArgs(7));
        _hub.RunFrames(4);
        GameEntry.Event.Fire(this, new CallTournamentNoticeEventArgs(9));
        _hub.RunFrames(2);

        var (tip, parent) = form switch
        {
            UserBarLobbyForm l => (l.TournamentNoticeTip, l.m_TipsParent),
            UserBarMachineForm m => (m.TournamentNoticeTip, m.m_MissionTipsParent),
            _ => throw new InvalidOperationException(),
        };
        var stub = Assert.IsType<StubTip>(tip);
        // Two notices before the tip arrived: the later one is shown.
        Assert.Equal([7, 9], stub.Pools);
        Assert.Same(parent, stub.Owner.Transform.Parent);
        // Counting the loaded items that carry a StubTip proves the reuse: a new tip per notice
        // would make this more than 1.
        Assert.Equal(1, GameEntry.Item!.Manager!.GetAllLoadedItems().Count(i => i.Id != 0 && ((Item)i).Logic is StubTip));
        if (form is UserBarMachineForm machine) Assert.Equal(9, machine.TournamentPoolId);
    }
}
