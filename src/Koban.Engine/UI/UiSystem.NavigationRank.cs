using System.Numerics;

namespace Koban.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>How a candidate ranks for one step: lower is better, compared field by field with a tolerance.</summary>
    private readonly record struct NavigationKey(bool OffLine, float Distance, float CrossOffset, float CrossStart)
    {
        public static readonly NavigationKey Worst = new(true, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

        public bool IsBetterThan(NavigationKey other)
        {
            if (OffLine != other.OffLine) return !OffLine;
            if (MathF.Abs(Distance - other.Distance) > k_Tie) return Distance < other.Distance;
            if (MathF.Abs(CrossOffset - other.CrossOffset) > k_Tie) return CrossOffset < other.CrossOffset;
            return CrossStart < other.CrossStart - k_Tie;
        }
    }

    /// <summary>The selected control's rectangle seen along one step (screen pixels, y down).</summary>
    private readonly struct NavigationProbe
    {
        private readonly bool _horizontal;
        private readonly float _sign;
        private readonly float _lead;
        private readonly float _crossMin;
        private readonly float _crossMax;

        public NavigationProbe(RectF from, Vector2 dir)
        {
            _horizontal = MathF.Abs(dir.X) > MathF.Abs(dir.Y);
            // Screen y grows down, so "up" (+y) heads towards smaller y.
            _sign = _horizontal ? MathF.Sign(dir.X) : -MathF.Sign(dir.Y);
            var (min, max) = Main(from);
            _lead = _sign > 0 ? max : min;
            (_crossMin, _crossMax) = Cross(from);
        }

        /// <summary>The candidate's rank, or null when its centre does not lie beyond the leading edge.</summary>
        public NavigationKey? Key(RectF r)
        {
            var (min, max) = Main(r);
            if (_sign * ((min + max) * 0.5f - _lead) <= 0f) return null;
            var ahead = MathF.Max(0f, _sign * ((_sign > 0 ? min : max) - _lead));
            var (crossMin, crossMax) = Cross(r);
            var overlap = MathF.Min(_crossMax, crossMax) - MathF.Max(_crossMin, crossMin);
            var offset = MathF.Abs((crossMin + crossMax) * 0.5f - (_crossMin + _crossMax) * 0.5f);
            if (overlap > 0f) return new NavigationKey(false, ahead, offset, crossMin);
            return new NavigationKey(true, MathF.Sqrt(ahead * ahead + overlap * overlap), offset, crossMin);
        }

        private (float Min, float Max) Main(RectF r) => _horizontal ? (r.XMin, r.XMax) : (r.YMin, r.YMax);

        private (float Min, float Max) Cross(RectF r) => _horizontal ? (r.YMin, r.YMax) : (r.XMin, r.XMax);
    }
}
