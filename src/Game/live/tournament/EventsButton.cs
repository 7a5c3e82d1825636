using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Live.Tournament;

/// <summary>
/// The lobby bar's way to the event page (form 20500, missions and tournaments), until the full lobby brings its
/// own tabs.
/// </summary>
public static class EventsButton
{
    public const string Name = "EventsButton";

    /// <summary>Puts the "Eventos" button on the lobby bar, right of its bonus button.</summary>
    public static Button Build(SceneObject bar)
    {
        var common = LiveUi.Common(bar.World);
        var button = Ui.CreateButton(bar, Name, common.Get(DefaultSprites.ButtonName("purple")), "Eventos", new Vector2(124, 56), 24);
        button.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(774, 0), new Vector2(124, 56), new Vector2(0, 0.5f));
        button.OnClick.AddListener(static () => GameEntry.UI?.OpenUIForm(EnumUIForm.EventForm));
        return button;
    }
}
