using Trovala.Engine.Core;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The start-up status screen, a built-in template rather than a framework form (it shows before the form
/// tables are loaded); it has no behaviour of its own. The start-up procedures make and remove its copy.
/// </summary>
public sealed class GameStatusForm : Component;
