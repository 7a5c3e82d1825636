/*
 * Adds nothing to FrameworkComponent; the component that shows items is in Trovala.Shell.Items.
 */
using Trovala.Framework;

namespace Trovala.Shell;

public sealed class ItemComponent : FrameworkComponent
{
}
