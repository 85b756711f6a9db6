using System.Numerics;

namespace Roomrise.Game.Ads;

/// <summary>
/// Lays the more-games scroller's spots out in rows of <see cref="Columns"/>, top to bottom, in cells of
/// <see cref="Cell"/> reference pixels; when they need more height than the page has, the page shrinks to fit.
/// </summary>
public sealed class AdSpotGrid : Behaviour
{
    public int Columns = 2;
    public Vector2 Cell = new(440, 460);
    private int laidOut = -1;

    protected override void LateUpdate()
    {
        var t = transform;
        if (t.childCount == laidOut) return;
        laidOut = t.childCount;
        int rows = (t.childCount + Columns - 1) / Columns;
        for (int i = 0; i < t.childCount; i++)
        {
            int row = i / Columns, col = i % Columns;
            int inRow = Math.Min(Columns, t.childCount - row * Columns);
            float x = (col - (inRow - 1) / 2f) * Cell.X;
            float y = ((rows - 1) / 2f - row) * Cell.Y;
            t.GetChild(i).localPosition = new Vector3(x, y, 0);
        }
        var page = GetComponent<RectTransform>();
        float height = page?.rect.height ?? float.MaxValue;
        float fit = rows == 0 ? 1f : Math.Min(1f, height / (rows * Cell.Y));
        t.localScale = new Vector3(fit, fit, 1);
    }
}
