using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;

namespace Trovala.Toolkit.Widgets;

/// <summary>A user's picture on an image, with the image's own sprite as the default.</summary>
public sealed class UIUserImage : Component
{
    /// <summary>Where a user's picture comes from; the names in lower case are the picture queue's platform tags.</summary>
    public enum PlatformType
    {
        Google = 0,
        Facebook = 1,
        Bot = 2,
        Default = 3,
    }

    public Image? m_UserIcon;
    public Sprite? m_DefaultSprite;
    public bool m_HasPicture;

    protected override void OnCreated()
    {
        m_UserIcon ??= GetComponent<Image>();
        m_DefaultSprite = m_UserIcon?.Sprite;
    }

    /// <summary>Shows a picture; a missing one changes nothing.</summary>
    public Sprite? Picture
    {
        get => m_UserIcon?.Sprite;
        set
        {
            if (value is null || m_UserIcon is null) return;
            m_UserIcon.Sprite = value;
            m_HasPicture = true;
        }
    }

    public void ResetUserImage()
    {
        m_HasPicture = false;
        if (m_UserIcon is null) return;
        m_DefaultSprite ??= m_UserIcon.Sprite;
        m_UserIcon.Sprite = m_DefaultSprite;
    }

    public bool HasPicture() => m_HasPicture;
}
