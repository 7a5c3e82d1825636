/*
 * Opens the event page at chosen player levels and checks which of its two sections, missions and
 * tournaments, shows a lock mask and which shows its content. MissionFixture supplies the unlock
 * table and the missions, and has to be loaded before the page opens. The tournament widgets are
 * replaced by small stubs that record the user data they were shown with. The page is opened and
 * closed repeatedly to check what it keeps between openings. The stub types and the platform
 * records are static, so DisposeAsync resets them.
 */
using Trovala.Live.Missions;
using Trovala.Live.Unlock;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Tests.Live.Missions;

/// <summary>The event page: each section shows its lock mask or its content, by the player's level.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class EventFormTests : IAsyncLifetime
{
    /// <summary>
    /// Created before InitializeAsync runs, so the hub already starts under this culture; it is
    /// disposed after the hub.
    /// </summary>
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;

    /// <summary>
    /// No platform is started: the page reads the records that MissionFixture puts in place.
    /// </summary>
    public async Task InitializeAsync() => _hub = await LiveHub.StartAsync(platform: false);

    public async Task DisposeAsync()
    {
        // These fields are static and would carry the stub types into the next test class of the
        // process.
        EventForm.TournamentRootLogic = null;
        EventForm.TournamentDropDownLogic = null;
        await _hub.DisposeAsync();
        _culture.Dispose();
        MissionFixture.Clear();
    }

    /// <summary>Stand-ins for the tournament room's widgets.</summary>
    public sealed class StubTournamentRoot : ItemLogicExtension
    {
        /// <summary>
        /// Keeps the argument of OnShow, so a test can check what the page handed over.
        /// </summary>
        public object? ShownWith;
        protected override void OnShow(object? userData) { base.OnShow(userData); ShownWith = userData; }
    }

    public sealed class StubDropDown : ItemLogicExtension
    {
        public object? ShownWith;
        protected override void OnShow(object? userData) { base.OnShow(userData); ShownWith = userData; }
    }

    /// <summary>Bare templates for the tournament items where the tournament room has not registered its own.</summary>
    private void StubTournamentTemplates()
    {
        // The page takes the logic type of both widgets from these static fields, so they must be
        // set before it opens.
        EventForm.TournamentRootLogic = typeof(StubTournamentRoot);
        EventForm.TournamentDropDownLogic = typeof(StubDropDown);
        foreach (var name in new[] { "TournamentItem", "TournamentDropdownItem" })
        {
            var asset = Trovala.Toolkit.Utilities.AssetUtility.GetUIItemAsset(name);
            // A template that is already registered is left alone; otherwise a root with nothing
            // but a RectTransform is enough to carry the stub.
            if (!_hub.Lobby.World.Assets.HasPrefab(asset))
                _hub.Lobby.World.Assets.RegisterPrefab(asset, static root => root.AddComponent<Trovala.Engine.UI.RectTransform>());
        }
    }

    private EventForm Open()
    {
        var form = _hub.Lobby.Open<EventForm>(EnumUIForm.EventForm);
        // The sections are filled after the form itself is open, so a few frames pass before a
        // test looks at them.
        _hub.RunFrames(4);
        return form;
    }

    private void Close()
    {
        GameEntry.UI!.CloseUIForm(_hub.UI.GetUIForm(EnumUIForm.EventForm)!);
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.EventForm));
        // Gives the page's items time to be hidden after the form has gone.
        _hub.RunFrames(2);
    }

    /// <summary>
    /// The levels sit on the two thresholds: 1 locks both sections, 6 opens the missions alone and
    /// 10 opens both.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(MissionFixture.MissionLevel, false, true)]
    [InlineData(MissionFixture.TournamentLevel, false, false)]
    public void Each_section_shows_its_lock_mask_with_the_level_or_its_content(int level, bool missionsLocked, bool tournamentsLocked)
    {
        MissionFixture.LoadConfig(level);
        MissionFixture.LoadMissions(MissionFixture.Mission(1, 2, 20));
        StubTournamentTemplates();

        var form = Open();

        Assert.Equal(missionsLocked, form.m_ItemDailyMissionLockMask is not null);
        Assert.Equal(!missionsLocked, form.m_ItemDailyMission is ItemDailyMissions);
        Assert.Equal(tournamentsLocked, form.m_ItemTournamentLockMask is not null);
        Assert.Equal(!tournamentsLocked, form.m_TournamentRoot is StubTournamentRoot);
        Assert.Equal(!tournamentsLocked, form.m_TournamentDropDown is StubDropDown);
        if (missionsLocked)
        {
            // The 6 comes from the unlock table: the [level_unlock] mark in the fixture's lock
            // text is replaced by the level, wrapped in colour and size tags.
            Assert.Equal("Desbloqueia no nível <color=#fef127ff><size=72>6</size></color>", form.m_ItemDailyMissionLockMask!.m_DescText!.Text);
            Assert.Same(form.m_DailyMissionParent, form.m_ItemDailyMissionLockMask.Owner.Transform.Parent);
        }
        else Assert.Same(form.m_DailyMissionParent, form.m_ItemDailyMission!.Owner.Transform.Parent);
        if (!tournamentsLocked)
        {
            // The drop-down gets the page's scroll view, so it can bring itself into view.
            Assert.Same(form.m_ScrollRect, ((StubDropDown)form.m_TournamentDropDown!).ShownWith);
            Assert.Same(form.m_TournamentDropdownParent, form.m_TournamentDropDown!.Owner.Transform.Parent);
        }
        else Assert.Null(form.m_TournamentDropDown);
    }

    [Fact]
    public void A_locked_section_keeps_one_mask_over_reopenings_and_the_level_up_replaces_it_by_the_panel()
    {
        MissionFixture.LoadConfig(1);
        MissionFixture.LoadMissions(MissionFixture.Mission(1, 2, 20));
        var form = Open();
        var mask = form.m_ItemDailyMissionLockMask;
        Close();
        // The returned form is ignored here: the checks go on reading the first reference, so they
        // rely on the page being the same instance when it is reopened.
        Open();
        Assert.Same(mask, form.m_ItemDailyMissionLockMask);
        // At level 1 both sections are locked, which makes two visible masks. A mask added anew on
        // reopening, without hiding the old one, would raise the count.
        Assert.Equal(2, GameEntry.Item!.Manager!.GetAllLoadedItems().Count(i => i.ItemAssetName == UnlockFormTemplates.FunctionsLockMaskItemAsset && ((Item)i).Owner.ActiveInHierarchy));
        Close();

        // The level changes while the page is closed, so it is the next opening that has to swap
        // the mask for the panel. Tournaments stay locked at level 6, which is why this test needs
        // no tournament stubs.
        LiveHub.SetPlayer(MissionFixture.MissionLevel);
        Open();

        Assert.Null(form.m_ItemDailyMissionLockMask);
        Assert.False(mask!.Owner.ActiveInHierarchy);
        var panel = Assert.IsType<ItemDailyMissions>(form.m_ItemDailyMission);
        Assert.Equal("Jogue 20 rodadas", panel.m_ItemDailyMissionList[0].m_MissionDescText!.Text);
        // Closing hides the panel; the next opening shows one anew.
        Close();
        Assert.Null(form.m_ItemDailyMission);
        Assert.False(panel.Owner.ActiveInHierarchy);
    }
}
