using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Peek;

/// <summary>How the cover over the drawn-ball display is taken away.</summary>
public enum eRevealLogic { Vertical = 0, Vadedavivi = 1 }

/// <summary>Hides a bought extra ball under a cover until the player uncovers it, then lets it appear.</summary>
public interface IPeekLogic
{
    void Peek();

    void FullPeek();

    void SetEvent(GameEvent i_Event);

    void Initialize();
}

/// <summary>A cover uncovered step by step.</summary>
public interface IRevealLogic
{
    /// <summary>Uncovers one step; true once the cover is gone.</summary>
    bool Reveal();

    void FullReveal();

    void Remove();

    void Initialize();
}
