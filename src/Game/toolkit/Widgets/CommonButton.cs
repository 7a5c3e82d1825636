using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// A pointer-driven button that dims its canvas group on hover (fading over <see cref="FadeTime"/> of game time)
/// and press, and raises its own hover and click events; the click fires on press. Only the primary pointer
/// button counts.
/// </summary>
public class CommonButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float FadeTime = 0.3f;
    public const float OnHoverAlpha = 0.7f;
    public const float OnClickAlpha = 0.6f;

    public UiEvent m_OnHover { get; } = new();
    public UiEvent m_OnClick { get; } = new();
    public UiEvent OnClick => m_OnClick;

    public CanvasGroup? m_CanvasGroup;

    private Routine? m_Fade;

    protected override void OnCreated() => m_CanvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void OnDeactivated()
    {
        m_Fade = null;
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = 1f;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        if (e.Button != 0) return;
        FadeTo(OnHoverAlpha);
        m_OnHover.Invoke();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        if (e.Button != 0) return;
        FadeTo(1f);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != 0) return;
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = OnClickAlpha;
        m_OnClick.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != 0) return;
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = OnHoverAlpha;
    }

    private void FadeTo(float alpha)
    {
        StopRoutine(m_Fade);
        m_Fade = null;
        if (m_CanvasGroup is null || !IsActiveAndEnabled) return;
        m_Fade = StartRoutine(m_CanvasGroup.FadeToAlpha(alpha, FadeTime));
    }
}
