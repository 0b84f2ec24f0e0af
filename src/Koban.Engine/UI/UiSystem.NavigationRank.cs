using System.Numerics;

namespace Koban.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// How a candidate ranks for one step, lower being better field by field (within a tolerance): the gap ahead
    /// (edge to edge, for one off the line the gap between the rectangles), the sideways offset of the centres, then
    /// the leftmost or topmost. <see cref="Far"/> is how far ahead its far edge lies.
    /// </summary>
    private readonly record struct NavigationKey(float Distance, float CrossOffset, float CrossStart, float Far)
    {
        public static readonly NavigationKey Worst = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

        public bool IsBetterThan(NavigationKey other)
        {
            if (MathF.Abs(Distance - other.Distance) > k_Tie) return Distance < other.Distance;
            if (MathF.Abs(CrossOffset - other.CrossOffset) > k_Tie) return CrossOffset < other.CrossOffset;
            return CrossStart < other.CrossStart - k_Tie;
        }
    }

    /// <summary>
    /// The best candidates of one step, in line and off it, each a retained control or a GUI focus index. One in line
    /// wins unless the best off-line one lies wholly before it (its far edge nearer than the in-line one's near edge).
    /// </summary>
    private struct NavigationPick
    {
        private NavigationKey _inKey, _offKey;
        private UiControl? _inControl, _offControl;
        private int _inGui, _offGui;

        public static NavigationPick None => new() { _inKey = NavigationKey.Worst, _offKey = NavigationKey.Worst, _inGui = -1, _offGui = -1 };

        /// <summary>True when <paramref name="rank"/> would replace the best of its kind.</summary>
        public readonly bool Improves((NavigationKey Key, bool InLine) rank) => rank.Key.IsBetterThan(rank.InLine ? _inKey : _offKey);

        public void Take((NavigationKey Key, bool InLine) rank, UiControl? control, int gui)
        {
            if (rank.InLine) (_inKey, _inControl, _inGui) = (rank.Key, control, gui);
            else (_offKey, _offControl, _offGui) = (rank.Key, control, gui);
        }

        public readonly (UiControl? Control, int Gui) Result =>
            _offKey.Far < _inKey.Distance - k_Tie ? (_offControl, _offGui) : (_inControl, _inGui);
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

        /// <summary>How <paramref name="r"/> ranks, and whether it is in line; null when its centre does not lie beyond the leading edge.</summary>
        public (NavigationKey Key, bool InLine)? Rank(RectF r)
        {
            var (min, max) = Main(r);
            if (_sign * ((min + max) * 0.5f - _lead) <= 0f) return null;
            var near = MathF.Max(0f, _sign * ((_sign > 0 ? min : max) - _lead));
            var far = _sign * ((_sign > 0 ? max : min) - _lead);
            var (crossMin, crossMax) = Cross(r);
            var overlap = MathF.Min(_crossMax, crossMax) - MathF.Max(_crossMin, crossMin);
            var offset = MathF.Abs((crossMin + crossMax) * 0.5f - (_crossMin + _crossMax) * 0.5f);
            var inLine = overlap > 0f;
            return (new NavigationKey(inLine ? near : MathF.Sqrt(near * near + overlap * overlap), offset, crossMin, far), inLine);
        }

        private (float Min, float Max) Main(RectF r) => _horizontal ? (r.XMin, r.XMax) : (r.YMin, r.YMax);

        private (float Min, float Max) Cross(RectF r) => _horizontal ? (r.YMin, r.YMax) : (r.XMin, r.XMax);
    }
}
