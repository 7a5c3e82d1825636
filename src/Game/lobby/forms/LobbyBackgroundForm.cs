using Trovala.Shell.Forms;

namespace Trovala.Lobby.Forms;

/// <summary>The lobby's backdrop (form 200); it has no behaviour of its own.</summary>
public sealed class LobbyBackgroundForm : UGuiForm;
