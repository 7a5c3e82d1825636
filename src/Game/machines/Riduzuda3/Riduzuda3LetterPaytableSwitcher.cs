using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Riduzuda3;

/// <summary>Shows the picture of the next letter's paytable and hides the others.</summary>
public class Riduzuda3LetterPaytableSwitcher : Component
{
    public List<SceneObject> pachinkoLettersPaytables = new();

    private Events.EventDelegate<GPPachinkoLetterToCollectChanged>? _handler;

    protected override void OnCreated()
    {
        _handler = e => Show(Payload.Int(e.param, Riduzuda3.LetterToCollectKey));
        Events.instance.AddListener(this, _handler);
    }

    protected override void OnTeardown()
    {
        if (_handler is not null) Events.instance.RemoveListener(this, _handler);
    }

    /// <summary>Picture n shown, every other hidden; a count past the word shows the last one.</summary>
    public void Show(int n)
    {
        var shown = Math.Clamp(n, 0, Math.Max(0, pachinkoLettersPaytables.Count - 1));
        for (int i = 0; i < pachinkoLettersPaytables.Count; i++) pachinkoLettersPaytables[i].SetActive(i == shown);
    }
}
