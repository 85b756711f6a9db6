using System.Numerics;

namespace Roomrise.Game.Ads;

/// <summary>
/// The more-games scroller: makes one spot per ready game from <see cref="ItemPrefab"/> under
/// <see cref="PageRootT"/>. How the spots are arranged is the container's (a layout on <see cref="PageRootT"/>);
/// what they show is filled in by the catalogue loader.
/// </summary>
public sealed class AdScroller : Behaviour
{
    public Template? ItemPrefab;
    public readonly List<GameObject> ItemList = new();
    public Transform? PageRootT;

    public void CreateAdSpot(int nItems, Action? callBack)
    {
        for (int i = 0; i < nItems && ItemPrefab is not null; i++)
        {
            var spot = EngineObject.Instantiate(ItemPrefab, PageRootT ?? transform);
            spot.transform.localPosition = Vector3.Zero;
            spot.transform.localScale = Vector3.One;
            spot.name = MoreGamesViews.SpotPrefix + ItemList.Count;
            ItemList.Add(spot);
        }
        callBack?.Invoke();
    }
}
