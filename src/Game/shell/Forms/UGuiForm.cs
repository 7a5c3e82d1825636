using System.Collections;
using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Framework.UI;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Forms;

/// <summary>
/// Base of every form: its own canvas sorted by the form's place (1000 per group depth, <see cref="DepthFactor"/>
/// per position in the group, plus the order it was authored with), a canvas group whose alpha fades from 0 to 1
/// over <see cref="FadeTime"/> at every open and resume, and <see cref="Close()"/>, which fades out first.
/// Opening, resuming and closing stop every routine running on the form.
/// </summary>
public abstract class UGuiForm : UIFormLogic
{
    public const int DepthFactor = 10;
    public const float FadeTime = 0.3f;

    private Canvas? m_CachedCanvas;
    private CanvasGroup? m_CanvasGroup;
    private readonly List<Canvas> m_CachedCanvasContainer = new();
    private bool m_PausedSinceOpen;
    private bool m_Closing;

    /// <summary>The canvas's sorting order as authored, read once at init.</summary>
    public int OriginalDepth { get; private set; }

    /// <summary>The canvas's current sorting order.</summary>
    public int Depth => m_CachedCanvas?.SortingOrder ?? 0;

    public Canvas? CachedCanvas => m_CachedCanvas;
    public CanvasGroup? CanvasGroup => m_CanvasGroup;

    /// <summary>
    /// Fades count game time, which a paused game stops; a form that keeps the game paused fades on real time.
    /// </summary>
    protected virtual bool FadeOnRealTime => false;

    public void Close() => Close(false);

    public void Close(bool ignoreFade)
    {
        // A form that is not open has nothing to close; a paused (hidden) one cannot fade and closes at once.
        if (!Available) return;
        StopAllRoutines();
        if (ignoreFade || !IsActiveAndEnabled)
        {
            UIExtension.CloseUIForm(UIComponentOf(), this);
            return;
        }
        m_Closing = true;
        StartRoutine(CloseNextFrame());
    }

    /// <summary>
    /// Plays a UI sound by its "UISound" row through the game's sound component; templates bind it to their
    /// controls. Before the sound component exists (or after it is gone) the sound is skipped.
    /// </summary>
    public void PlayUISound(int uiSoundId)
    {
        if (GameEntry.Sound is { IsAlive: true } sound) sound.PlayUISound(uiSoundId);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_CachedCanvas = GetComponent<Canvas>() ?? Owner.AddComponent<Canvas>();
        m_CachedCanvas.OverrideSorting = true;
        OriginalDepth = m_CachedCanvas.SortingOrder;
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        var rect = GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    protected override void OnOpen(object? userData)
    {
        m_PausedSinceOpen = false;
        m_Closing = false;
        base.OnOpen(userData);
        StartFadeIn();
    }

    protected override void OnPause()
    {
        base.OnPause();
        m_PausedSinceOpen = true;
    }

    // The UI group settles a newly opened form with a resume right after its open. That form was never paused:
    // fading in again would stop the routines its open has just started (a countdown would never tick).
    // A form paused while it fades out (a dialog opened over it by the press that closed it) goes on closing
    // when it is resumed, instead of fading in again and staying.
    protected override void OnResume()
    {
        base.OnResume();
        if (!m_PausedSinceOpen) return;
        m_PausedSinceOpen = false;
        if (m_Closing)
        {
            m_Closing = false;
            Close();
            return;
        }
        StartFadeIn();
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        var oldDepth = Depth;
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        var deltaDepth = UGuiGroupHelper.DepthFactor * uiGroupDepth + DepthFactor * depthInUIGroup - oldDepth + OriginalDepth;
        Owner.GetComponentsInChildren(m_CachedCanvasContainer, true);
        foreach (var canvas in m_CachedCanvasContainer) canvas.SortingOrder += deltaDepth;
        m_CachedCanvasContainer.Clear();
    }

    /// <summary>Restarts the fade-in from alpha 0 (also for subclasses that change the clock it runs on).</summary>
    protected void StartFadeIn()
    {
        if (m_CanvasGroup is null) return;
        m_CanvasGroup.Alpha = 0f;
        StopAllRoutines();
        if (IsActiveAndEnabled) StartRoutine(UIExtension.FadeToAlpha(m_CanvasGroup, 1f, FadeTime, () => FadeOnRealTime));
    }

    private IEnumerator CloseNextFrame()
    {
        yield return UIExtension.FadeToAlpha(m_CanvasGroup!, 0f, FadeTime, () => FadeOnRealTime);
        UIExtension.CloseUIForm(UIComponentOf(), this);
    }

    private UIComponent UIComponentOf() =>
        GameEntry.UI is { IsAlive: true } ui ? ui
        : FrameworkRoot.TryOf(World)?.Get<UIComponent>() ?? throw new FrameworkException("UI component is invalid.");
}
