using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// Tells a short press from one held for <see cref="durationThreshold"/> seconds of game time on the button of
/// its object, with an event for each; both also raise the button's click event, which a complete click raises
/// as on any button. A press that leaves the button gives neither.
/// </summary>
public sealed class UILongPressButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public float durationThreshold = 2f;

    public UiEvent onLongPress { get; } = new();
    public UiEvent onShortPress { get; } = new();

    public bool i_IsDown;
    public bool m_LongPressTriggered;
    public Routine? i_Timer;

    private Button? m_Button;

    /// <summary>The button this press logic works (on the same object, added first so its own handling runs first).</summary>
    public Button Button => m_Button ??= GetComponent<Button>() ?? AddComponent<Button>();

    protected override void OnCreated() => _ = Button;

    protected override void OnActivated() => ClearPress();

    protected override void OnDeactivated() => ClearPress();

    public void OnPointerDown(PointerEventData e)
    {
        ResetVariables();
        m_LongPressTriggered = false;
        i_IsDown = true;
        i_Timer = Timer.Start(this, durationThreshold, false, OnThreshold);
    }

    public void OnPointerUp(PointerEventData e)
    {
        StopTimer();
        if (!m_LongPressTriggered && i_IsDown && Button.IsInteractable())
        {
            onShortPress.Invoke();
            Button.OnClick.Invoke();
        }
        i_IsDown = false;
    }

    public void OnPointerExit(PointerEventData e)
    {
        i_IsDown = false;
        StopTimer();
    }

    public void ResetVariables()
    {
        i_IsDown = false;
        StopTimer();
    }

    private void OnThreshold()
    {
        if (!i_IsDown) return;
        m_LongPressTriggered = true;
        onLongPress.Invoke();
        Button.OnClick.Invoke();
    }

    private void ClearPress()
    {
        i_IsDown = false;
        m_LongPressTriggered = false;
        StopTimer();
    }

    private void StopTimer()
    {
        i_Timer?.Stop();
        i_Timer = null;
    }

    /// <summary>Timed routines owned by a component (they stop with it).</summary>
    public static class Timer
    {
        /// <summary>Runs the action after <paramref name="seconds"/> of game time; with repeat, again every period.</summary>
        public static Routine Start(Component owner, float seconds, bool repeat, Action action) =>
            owner.StartRoutine(GameTime(seconds, repeat, action));

        public static Routine Start(Component owner, float seconds, Action action) => Start(owner, seconds, false, action);

        /// <summary>Runs the action once <paramref name="seconds"/> of real time have passed since the routine began.</summary>
        public static Routine StartRealtime(Component owner, float seconds, Action action) =>
            owner.StartRoutine(RealTime(owner, seconds, action));

        /// <summary>Runs the action when this frame's routines run.</summary>
        public static Routine NextFrame(Component owner, Action action) => owner.StartRoutine(EndOfFrame(action));

        private static IEnumerator GameTime(float seconds, bool repeat, Action action)
        {
            do
            {
                yield return Wait.Seconds(seconds);
                action();
            } while (repeat);
        }

        private static IEnumerator RealTime(Component owner, float seconds, Action action)
        {
            var start = owner.Time.UnscaledTime;
            while (owner.Time.UnscaledTime - start < seconds) yield return null;
            action();
        }

        private static IEnumerator EndOfFrame(Action action)
        {
            yield return Wait.Frames(0);
            action();
        }
    }
}
