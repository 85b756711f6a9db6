namespace Roomrise.Game.Ads;

/// <summary>Lets scene buttons switch the drawing of a canvas on and off; its objects stay active.</summary>
public sealed class ToggleQuillGames : Singleton<ToggleQuillGames>
{
    public void SetCanvasActive(bool setActive)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = setActive;
    }
}
