using System.Diagnostics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Lobby.Forms;
using Trovala.Shell;
using Trovala.Shell.Procedures;

namespace Trovala.App;

/// <summary>
/// With --startup-trace the app prints one line when its first frame has been drawn and, in the game, one when
/// the lobby has been drawn, each with the milliseconds since the process started. The cold-start benchmark reads
/// them; a frame counts as drawn once the next one begins.
/// </summary>
public sealed class StartupTrace : IWorldSystem
{
    public const string FirstFrameLine = "startup first-frame";
    public const string LobbyLine = "startup lobby";

    private readonly bool _game;
    private int _renders;
    private int _lobbyRenderedAt = -1;
    private bool _firstReported;
    private bool _lobbyReported;

    private StartupTrace(bool game) => _game = game;

    public static void Install(World world, bool game) => world.AddSystem(new StartupTrace(game));

    /// <summary>
    /// The lobby is up: its procedure is current, its background and user bar are open and the machine list has
    /// faded in with its machine buttons.
    /// </summary>
    public static bool LobbyShown()
    {
        var ui = GameEntry.UI;
        return GameEntry.Procedure?.CurrentProcedure is ProcedureLobby && ui is not null
            && ui.HasUIForm(EnumUIForm.LobbyBackgroundForm) && ui.HasUIForm(EnumUIForm.UserBarLobbyForm)
            && ui.GetUIForm(EnumUIForm.MachineForm) is MachineSelectForm { CanvasGroup.Alpha: >= 1f } machines
            && machines.ItemMachineSelectionList.Count > 0;
    }

    public void EarlyUpdate(World world)
    {
        if (!_firstReported && _renders >= 1)
        {
            _firstReported = true;
            Report(FirstFrameLine);
        }
        if (_game && !_lobbyReported && _lobbyRenderedAt >= 0 && _renders > _lobbyRenderedAt)
        {
            _lobbyReported = true;
            Report(LobbyLine);
        }
    }

    public void Render(World world, IRenderer renderer)
    {
        _renders++;
        if (_game && _lobbyRenderedAt < 0 && LobbyShown()) _lobbyRenderedAt = _renders - 1;
    }

    private static void Report(string line)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"{line} {since.TotalMilliseconds:F0} ms");
    }
}
