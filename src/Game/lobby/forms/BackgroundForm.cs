using Trovala.Shell.Forms;

namespace Trovala.Lobby.Forms;

/// <summary>The backdrop behind the sign-in form (form 100); it has no behaviour of its own.</summary>
public sealed class BackgroundForm : UGuiForm;
