using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Toolkit.Widgets;

/// <summary>Holds the image slot of an avatar.</summary>
public sealed class UserAvatar : Component
{
    public Image? m_AvatarImage;
}
