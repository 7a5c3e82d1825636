using System.Collections;
using Trovala.Engine.Core;
using Trovala.Machine.Panels;

namespace Trovala.Machines.VazadIzudi;

/// <summary>The VazadIzudi drawn-ball display: when extra balls are offered the price shows and the last number stays.</summary>
public class BigBonusUIBingoBall : UIBingoBall
{
    public override IEnumerator WaitAndEmpty(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        SetEBText();
    }
}
