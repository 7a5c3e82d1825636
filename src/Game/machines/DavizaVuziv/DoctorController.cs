using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Machines.Kit;

namespace Trovala.Machines.DavizaVuziv;

/// <summary>
/// The doctor: each time it shows it pops in from half its size with an overshoot. In the scene it shows while
/// the animal plays "feature" or "bingo".
/// </summary>
public class DoctorController : Component
{
    public const float Size = 0.8f;
    public const float PopSeconds = 0.5f;

    private Tween? _pop;

    protected override void OnActivated()
    {
        _pop?.Kill();
        Transform.LocalScale = new Vector2(Size * 0.5f, Size * 0.5f);
        _pop = Transform.ScaleTo(Size, PopSeconds).SetEase(Ease.OutBack).SetTarget(this);
    }

    protected override void OnTeardown() => _pop?.Kill();
}

/// <summary>Shows the doctor while the animal celebrates (its jump as the machine's mascot included).</summary>
public sealed class DoctorFollowsAnimal : Component
{
    public CharacterAnimation? m_Animal;
    public DoctorController? m_Doctor;

    protected override void OnTick(float deltaTime)
    {
        if (m_Animal is null || m_Doctor is null) return;
        var show = m_Animal.State is CharacterAnimation.Feature or CharacterAnimation.Bingo or Trovala.Machine.Decorations.RoleConteroller.JumpState;
        if (m_Doctor.Owner.ActiveSelf != show) m_Doctor.Owner.SetActive(show);
    }
}
