using Trovala.Machine.Balls;

namespace Trovala.Machines.Rure;

/// <summary>A Rure ball: the core's flight, with its sound played once as it leaves instead of at every point of its path.</summary>
public class RureBingoBall : BingoBall
{
    public override void onStart()
    {
        base.OnPoint(0);
        base.onStart();
    }

    protected override void OnPoint(int index) { }
}
