/*
 * Activation calls the overridable Initialize, which copies the player's level at that moment into
 * the label, so a later level change needs another call.
 */
using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.Hub;

namespace Trovala.Toolkit.Widgets;

/// <summary>The player's level, written on every activation.</summary>
public class LevelBar : Component
{
    public Label? m_LevelText;

    protected override void OnActivated() => Initialize();

    public virtual void Initialize()
    {
        // Without a label or a player, the text already shown stays as it is.
        if (m_LevelText is null || GameEntry.User?.MySelf is not { } player) return;
        m_LevelText.Text = player.Level.ToString(CultureInfo.InvariantCulture);
    }
}
