using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>
/// A page that stands in for the menu, to look at the catalogue's views (--preview catalogue, with --catalogue URL):
/// the program-wide objects with the loader, a drifting bubble that names its game, a still one shown 2 s after
/// the start, and the menu's more-games button, which appears once every picture is in. Its scene carries the
/// menu's name, so the button's holder treats it as the menu.
/// </summary>
public static class CataloguePreview
{
    public const string Name = "catalogue";

    public static void Build()
    {
        PersistentServices.Build();
        var palette = PaletteTable.InUse();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = PreviewScenes.ViewHalfHeight;
        cam.backgroundColor = palette.BackgroundColor;
        cam.transform.position = new Vector3(0, 0, -10);

        var canvas = WidgetFactory.CreateCanvas("MenuCanvas");
        // the menu's palette colours, where the button's holder reads them
        var backdrop = WidgetFactory.CreateStretched("Backdrop", canvas.transform).gameObject;
        backdrop.tag = Tags.BackColor;
        backdrop.AddComponent<Image>().color = palette.BackgroundColor;
        var title = WidgetFactory.CreateText("Title", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(1000, 200), "ROOMRISE", 150, palette.ObstacleColor);
        title.bold = true;
        title.raycastTarget = false;
        var logo = WidgetFactory.CreateImage("Logo", canvas.transform, WidgetFactory.Center, new Vector2(0, 150), new Vector2(420, 420), palette.ObstacleColor, GameIcons.Logo);
        logo.gameObject.tag = Tags.FrontColor;
        logo.raycastTarget = false;
        var hint = WidgetFactory.CreateText("Hint", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(1000, 80),
            LoadAds.CatalogueUrl.Length == 0 ? "no catalogue given (--catalogue URL)" : "catalogue: " + LoadAds.CatalogueUrl, 34, palette.ObstacleColor);
        hint.raycastTarget = false;

        MoreGamesViews.BuildBubble(canvas.transform, WidgetFactory.Center, new Vector2(-200, -300), withName: true);
        var still = MoreGamesViews.BuildBubble(canvas.transform, new Vector2(0f, 0f), new Vector2(170, 400), size: 180, drift: false, name: MoreGamesViews.BubbleName + "Still");
        still.gameObject.SetActive(false);
        MoreGamesViews.BuildMenuButton(canvas.transform, new Vector2(1f, 0f), new Vector2(-150, 400));

        var ads = LoadAds.Instance;
        if (ads is not null)
        {
            ads.MoreGame = still.gameObject;
            ads.AdStartAfterFewSecond();
        }
    }
}
