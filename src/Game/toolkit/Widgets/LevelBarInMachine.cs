using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// The player's progress toward the next level as a slider, set on the first frame and on every experience
/// change; its subscription ends with the bar.
/// </summary>
public sealed class LevelBarInMachine : Component
{
    public Slider? m_ExpSlider;

    private FrameworkSubscription? m_LevelExp;

    protected override void OnFirstFrame()
    {
        InitUI();
        m_LevelExp ??= new FrameworkSubscription(this, OnSetLevelExpEventArgs.EventId, OnSetLevelExp);
        m_LevelExp.Subscribe();
    }

    protected override void OnTeardown() => m_LevelExp?.Unsubscribe();

    public void InitUI()
    {
        if (m_ExpSlider is null || GameEntry.User?.MySelf is not { } player) return;
        var progressions = Qarn.Data.ProgressionsData;
        m_ExpSlider.Value = Progress(player.Xp, progressions?.GetLevelProgressionValueByLevel(player.Level),
            progressions?.GetLevelProgressionValueByLevel(player.Level + 1));
    }

    /// <summary>
    /// The slider value for the experience between the level's entry and the next one's: full without either
    /// entry or once the next level's experience is reached, empty when the next entry has no experience or span.
    /// </summary>
    public static float Progress(long xp, IQarnObject? level, IQarnObject? nextLevel)
    {
        if (level is null || nextLevel is null) return 1f;
        var next = nextLevel.GetLong(DataConst.xp);
        if (next <= 0) return 0f;
        if (xp >= next) return 1f;
        var delta = nextLevel.GetLong(DataConst.delta_xp);
        if (delta <= 0) return 0f;
        return (float)(xp - level.GetLong(DataConst.xp)) / delta;
    }

    private void OnSetLevelExp(object sender, GameEventArgs e) => InitUI();
}
