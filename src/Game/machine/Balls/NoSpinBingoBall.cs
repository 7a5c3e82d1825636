namespace Trovala.Machine.Balls;

/// <summary>A ball that flies without turning.</summary>
public class NoSpinBingoBall : GameBingoBall
{
    public override void onStart()
    {
        PlaceSpawnEffect();
        setVisible(true);
        hideSibiling(false);
        RaiseMoveEvent();
    }
}
