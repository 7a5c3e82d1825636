using Trovala.Engine.Core;

namespace Trovala.Machines.Rure;

/// <summary>Tags a Rure card effect object in the scene (found by type); it has no behaviour of its own.</summary>
public class RureEffectMark : Component
{
}
