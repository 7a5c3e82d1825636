namespace Trovala.Rules;

// How a machine hands out the extra balls it sells: the catalogue names both per machine, the client acts on them.

/// <summary>Which peek strategy a machine uses; only <see cref="SB3PeekLogic"/> has one.</summary>
public enum ePeekLogic { None = 0, SB3PeekLogic = 1, CPBPeekLogic = 2 }

/// <summary>Which strategy makes bought extra balls appear and shows the unbought ones.</summary>
public enum eBallMoveLogic { None = 0, LastBallUnseen = 1 }
