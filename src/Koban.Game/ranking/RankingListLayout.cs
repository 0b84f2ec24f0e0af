using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Online.Ranking;

namespace Koban.Game;

/// <summary>
/// Lays the ranking board's rows out in columns, top to bottom and then left to right, so thirty rows stay large
/// enough to read; a message row takes the whole list, centred. Runs after every update, once the view has added
/// the frame's rows.
/// </summary>
public sealed class RankingListLayout : Component
{
    public int columns = 2;
    public int rowsPerColumn = 15;

    /// <summary>Space between two columns, in UI units.</summary>
    public float columnGap = 20f;

    private static readonly Vector2 s_topLeft = new(0f, 1f);

    protected override void OnAfterFrame()
    {
        if (SceneObject.Get<UiRect>() is not { } area) return;
        var size = area.Size;
        var columnWidth = (size.X - columnGap * (columns - 1)) / columns;
        var rowHeight = size.Y / rowsPerColumn;
        var index = 0;
        foreach (var child in Transform.Children)
        {
            var item = child.SceneObject;
            if (item.IsDestroyed || item.Get<UiRect>() is not { } rect) continue;
            if (item.Get<RankingRow>() is { IsMessage: true })
            {
                rect.SetAnchors(Vector2.Zero, Vector2.One);
                rect.Pivot = new Vector2(0.5f);
                rect.AnchoredPosition = Vector2.Zero;
                rect.SizeDelta = Vector2.Zero;
                continue;
            }
            var column = index / rowsPerColumn;
            var row = index % rowsPerColumn;
            index++;
            rect.SetAnchors(s_topLeft, s_topLeft);
            rect.Pivot = s_topLeft;
            rect.AnchoredPosition = new Vector2(column * (columnWidth + columnGap), -row * rowHeight);
            rect.SizeDelta = new Vector2(columnWidth, rowHeight);
        }
    }
}
