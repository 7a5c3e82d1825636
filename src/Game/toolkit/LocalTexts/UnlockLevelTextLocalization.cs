/*
 * Writes a translated caption and level number to its own object's label whenever SetLevel is
 * called.
 */
using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>The unlock caption: "UNLOCK TEXT: 12".</summary>
public sealed class UnlockLevelTextLocalization : Component
{
    public const string k_LevelKey = "unlock_level";

    public void SetLevel(int level)
    {
        var label = GetComponent<Label>();
        if (label is null) return;
        // Casing follows the current culture, while the invariant number format ignores it.
        label.Text = Localization.instance.Get(k_LevelKey).ToUpper(CultureInfo.CurrentCulture) + ": "
                     + level.ToString(CultureInfo.InvariantCulture);
    }
}
