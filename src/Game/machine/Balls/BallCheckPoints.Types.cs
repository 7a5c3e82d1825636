using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.Balls;

public partial class BallCheckPoints
{
    /// <summary>How consecutive balls are spread over the check points.</summary>
    public enum ePathType { ZIGZAG = 0, SERIES = 1 }

    /// <summary>How a ball reaches its place on a check point.</summary>
    public enum eBallAnimType { RAIL = 0, TO_CHECKPOINT = 1, POINT = 2 }

    /// <summary>A speed factor for the ball that finds its check point's counter at <see cref="index"/>.</summary>
    public sealed class SpeedModifier
    {
        public int index;
        public float perSpeed = 1f;
    }

    /// <summary>Layout commands run once when their flag is set; they shape the points copy only.</summary>
    public sealed class Aligner
    {
        public bool hide;
        public bool reverse;
        public bool reverseDirection;
        public bool alignNow;
        public bool offsetNow;
        public int initIndex = -1;
        public int effectFromIndex;
        public Vector2 step;
        public Vector2 offset;

        internal void Apply(Vector2[] points)
        {
            if (offsetNow)
            {
                offsetNow = false;
                for (var i = Math.Max(0, effectFromIndex); i < points.Length; i++) points[i] += offset;
            }
            if (reverseDirection)
            {
                reverseDirection = false;
                Array.Reverse(points);
            }
            if (alignNow)
            {
                alignNow = false;
                if (initIndex < 0 || initIndex >= points.Length) return;
                var at = points[initIndex] + step;
                if (!reverse)
                    for (var i = Math.Max(0, effectFromIndex); i < points.Length; i++, at += step) points[i] = at;
                else
                    for (var i = Math.Min(effectFromIndex, points.Length - 1); i >= 0; i--, at += step) points[i] = at;
            }
        }
    }

    /// <summary>One rail or group of spots: its resting places, how balls reach them, and when it is skipped.</summary>
    public sealed class CheckPoint
    {
        /// <summary>An inclusive range of visit counts during which the check point is skipped.</summary>
        public sealed class RangeToSkip
        {
            public int m_From;
            public int m_To;
        }

        public eBallAnimType animType;
        public bool limitByAmount;
        public int amountLimit;
        public Vector2[] positionsPoints = [];
        public bool m_LimitByRange;
        public RangeToSkip[] m_RangesToSkip = [];
        public SceneObject[]? positionsGO;
        public int currentAmount;
        public int m_CurrentCounter;
        public Vector2[] pinPoints = [];
        public SpeedModifier[] speedModifier = [];
        public Aligner aligner = new();
        public Vector2[]? m_UpdatedPositions;
        internal readonly BallPathCache Paths = new();

        /// <summary>The world positions of <see cref="positionsGO"/>, read on first use and kept; none without them.</summary>
        public Vector2[]? UpdatedPositions
        {
            get
            {
                if (m_UpdatedPositions is not null || positionsGO is null) return m_UpdatedPositions;
                var points = new Vector2[positionsGO.Length];
                for (var i = 0; i < points.Length; i++) points[i] = TransformUtils.GetWorldPosition(positionsGO[i]);
                return m_UpdatedPositions = points;
            }
        }
    }
}
