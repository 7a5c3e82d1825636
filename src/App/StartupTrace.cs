using System.Diagnostics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Framework.Events;
using Trovala.Framework.UI;
using Trovala.Lobby.Forms;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.App;

/// <summary>
/// With --startup-trace the app prints one line when its first frame has been drawn and, in the game, one as each
/// procedure begins (the start-up's and any later one), one when a new player's sign-in form is first drawn, one
/// when the lobby is first drawn and one when it has faded in, and one as each form opens and closes (so a
/// benchmark driving the window sees the popups that open by themselves), each with the milliseconds since the
/// process started. Two more tell the start-up's two paths apart: the window open, and the embedded stand-ins
/// listening. The cold-start and idle benchmarks read them; a frame counts as drawn once the next one begins.
/// </summary>
public sealed class StartupTrace : IWorldSystem
{
    public const string FirstFrameLine = "startup first-frame";
    public const string ProcedureLine = "startup procedure";

    /// <summary>The lobby's forms are open and drawn with the machine buttons (their fade-in has begun).</summary>
    public const string LobbyShownLine = "startup lobby-shown";

    /// <summary>The lobby's machine list has faded in completely.</summary>
    public const string LobbyLine = "startup lobby";

    /// <summary>A new player's sign-in form is on the screen: open, fading in, and not hidden under another form.</summary>
    public const string SignInShownLine = "startup sign-in-shown";

    /// <summary>The window is open (the game's own start-up begins on it).</summary>
    public const string WindowLine = "startup window-open";

    /// <summary>The embedded stand-ins listen: the start-up's first platform request waits for this.</summary>
    public const string StandInsLine = "startup stand-ins";

    /// <summary>A form has opened: followed by its logic's type name and its serial id.</summary>
    public const string FormOpenLine = "startup form-open";

    /// <summary>A form has closed: followed by its serial id.</summary>
    public const string FormCloseLine = "startup form-close";

    private readonly bool _game;
    private int _renders;
    private int _shownAt = -1;
    private int _fadedAt = -1;
    private int _signInAt = -1;
    private bool _signInReported;
    private bool _firstReported;
    private bool _shownReported;
    private bool _fadedReported;
    private EventComponent? _events;

    private StartupTrace(bool game) => _game = game;

    public static void Install(World world, bool game)
    {
        var trace = new StartupTrace(game);
        world.AddSystem(trace);
        if (game) ProcedureBase.Entered += trace.OnProcedureEntered;
    }

    public void Shutdown(World world) => ProcedureBase.Entered -= OnProcedureEntered;

    // Each step of the start-up is reported as it begins, and so is every later one (a machine chosen in the lobby).
    private void OnProcedureEntered(ProcedureBase procedure) => Report(ProcedureLine + " " + procedure.GetType().Name);

    /// <summary>
    /// The lobby procedure is current, its background and user bar are open and the machine list is open with its
    /// machine buttons; <paramref name="fadedIn"/> also asks for the list to be fully opaque.
    /// </summary>
    public static bool LobbyShown(bool fadedIn)
    {
        var ui = GameEntry.UI;
        return GameEntry.Procedure?.CurrentProcedure is ProcedureLobby && ui is not null
            && ui.HasUIForm(EnumUIForm.LobbyBackgroundForm) && ui.HasUIForm(EnumUIForm.UserBarLobbyForm)
            && ui.GetUIForm(EnumUIForm.MachineForm) is MachineSelectForm { CanvasGroup: { } group } machines
            && machines.ItemMachineSelectionList.Count > 0 && (fadedIn ? group.Alpha >= 1f : group.Alpha > 0f);
    }

    /// <summary>The sign-in form is open, has begun to fade in and no form above it hides it.</summary>
    public static bool SignInShown() =>
        GameEntry.UI?.GetUIForm(EnumUIForm.SignInForm) is UGuiForm { CanvasGroup.Alpha: > 0f, CachedCanvas: { Culled: false } };

    public void EarlyUpdate(World world)
    {
        // The hub's event component is made at start-up and made anew by a framework restart (the old one drops
        // its handlers as it shuts down).
        if (_game && GameEntry.Event is { } events && !ReferenceEquals(events, _events))
        {
            _events = events;
            events.Subscribe(OpenUIFormSuccessEventArgs.EventId, OnFormOpened);
            events.Subscribe(CloseUIFormCompleteEventArgs.EventId, OnFormClosed);
        }
        if (!_firstReported && _renders >= 1)
        {
            _firstReported = true;
            Report(FirstFrameLine);
        }
        if (!_game) return;
        if (!_signInReported && _signInAt >= 0 && _renders > _signInAt)
        {
            _signInReported = true;
            Report(SignInShownLine);
        }
        if (!_shownReported && _shownAt >= 0 && _renders > _shownAt)
        {
            _shownReported = true;
            Report(LobbyShownLine);
        }
        if (!_fadedReported && _fadedAt >= 0 && _renders > _fadedAt)
        {
            _fadedReported = true;
            Report(LobbyLine);
        }
    }

    private static void OnFormOpened(object sender, GameEventArgs e)
    {
        var form = ((OpenUIFormSuccessEventArgs)e).UIForm;
        Report($"{FormOpenLine} {form.Logic.GetType().Name} {form.SerialId}");
    }

    private static void OnFormClosed(object sender, GameEventArgs e) =>
        Report($"{FormCloseLine} {((CloseUIFormCompleteEventArgs)e).SerialId}");

    public void Render(World world, IRenderer renderer)
    {
        _renders++;
        if (!_game) return;
        if (_signInAt < 0 && SignInShown()) _signInAt = _renders - 1;
        if (_shownAt < 0 && LobbyShown(fadedIn: false)) _shownAt = _renders - 1;
        if (_fadedAt < 0 && LobbyShown(fadedIn: true)) _fadedAt = _renders - 1;
    }

    /// <summary>Prints <paramref name="line"/> with the time since the process started (from any thread).</summary>
    internal static void Report(string line)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"{line} {since.TotalMilliseconds:F0} ms");
    }
}
