using Trovala.Engine.Core;

namespace Trovala.Shell.Forms;

/// <summary>The native alert's only button: pressing it dismisses the alert and leaves a line in the log.</summary>
public sealed class PositiveButtonOnClickListener
{
    public const string ClickedMessage = "Positive button clicked";

    public void onClick(object? dialog, int which) => EngineLog.Debug(ClickedMessage);
}
