using System.Numerics;

namespace Roomrise.Game.Progression;

/// <summary>
/// The "shop" preview (--preview shop): the character shop on a panel of its own, in the stored palette, with
/// the stored stars, ownership and choice, as the menu will show it (its back button stands in the corner).
/// </summary>
public static class ShopPreview
{
    public static void Build()
    {
        var palette = PaletteTable.InUse();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = palette.BackgroundColor;
        cam.transform.position = new Vector3(0, 0, -10);

        var canvas = WidgetFactory.CreateCanvas("ShopCanvas");
        var panel = WidgetFactory.CreateStretched("ShopPanel", canvas.transform);
        // where the menu's back button sits
        var back = WidgetFactory.CreateImage("ShopBackButton", panel.transform, new Vector2(0f, 1f), new Vector2(130, -150), new Vector2(130, 130),
            palette.ObstacleColor, GameIcons.ArrowLeft);
        back.preserveAspect = true;
        back.gameObject.AddComponent<Button>();
        ShopPanelBuilder.Build(panel.transform, palette);
    }
}
