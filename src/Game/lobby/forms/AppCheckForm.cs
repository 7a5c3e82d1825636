using Trovala.Shell.Forms;

namespace Trovala.Lobby.Forms;

/// <summary>The screen shown while the start-up checks run (form 10100); it has no behaviour of its own.</summary>
public sealed class AppCheckForm : UGuiForm;
