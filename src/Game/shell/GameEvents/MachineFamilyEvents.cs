namespace Trovala.Shell.GameEvents;

// Events of single machine families. The keys inside param are fixed by each raiser.

public class DedizeLastBallArrive : GameEvent
{
    public DedizeLastBallArrive(Dictionary<string, object>? param) : base(param) { }
}

public class DedizeGPLastBallArrivedEvent : GameEvent
{
    /// <summary>The raiser's continuation, called by the listener when it has done its part.</summary>
    public Action? complete;
}

public class AwardedColumnPositions : GameEvent
{
    public int[]? pos;
    public Action? complete;
}

public class AwardedPositions : GameEvent
{
    public int Pos;
}

public class SpawnExtraBallRewardEvent : GameEvent
{
    /// <summary>The awarded extra-ball numbers of the extra-ball reply.</summary>
    public int[]? nub;

    /// <summary>The raiser's continuation; the listener hands it the card cells that took the reward.</summary>
    public Action<IReadOnlyList<object>>? PlayExtraBallReward;
}

public class PlayCoinParticleSystemEvent : GameEvent
{
}

public class StopCoinParticleSystemEvent : GameEvent
{
}

public class PlayJackPotValueAnimationEvent : GameEvent
{
}

public class VazEzevLastBallArrivedEvent : GameEvent
{
    public VazEzevLastBallArrivedEvent(Dictionary<string, object>? param) : base(param) { }
}

public class RureBingoAnimationFinishEvent : GameEvent
{
    public RureBingoAnimationFinishEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GPRovazoZuvuzMiniGameFinishedEvent : GameEvent
{
    public GPRovazoZuvuzMiniGameFinishedEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GPRovazoZuvuzMiniGamePaytableMarkingEvent : GameEvent
{
    public GPRovazoZuvuzMiniGamePaytableMarkingEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GPPachinkoLetterCollected : GameEvent
{
    public GPPachinkoLetterCollected(Dictionary<string, object>? param) : base(param) { }
}

public class GPPachinkoLetterToCollectChanged : GameEvent
{
    public GPPachinkoLetterToCollectChanged(Dictionary<string, object>? param) : base(param) { }
}

public class PlayWinMarkEffect : GameEvent
{
    /// <summary>The machine's pattern object that was won.</summary>
    public object? paytable;
    public int CardID;

    public PlayWinMarkEffect(object? paytable, int cardId)
    {
        this.paytable = paytable;
        CardID = cardId;
    }
}

public class JackpotAnimationCompleteEvent : GameEvent
{
}

public class AnimationComplete : GameEvent
{
    public int ID;

    public AnimationComplete(int id) => ID = id;
}

public class OnMagicBallMoved : GameEvent
{
    public OnMagicBallMoved(Dictionary<string, object>? param) : base(param) { }
}

public class OnSelectMagicNumber : GameEvent
{
    public OnSelectMagicNumber(Dictionary<string, object>? param) : base(param) { }
}
