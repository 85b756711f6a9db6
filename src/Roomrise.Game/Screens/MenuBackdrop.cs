
namespace Roomrise.Game.Screens;

/// <summary>Gives the camera the menu background's colour, so the bars beside the view change with the palette.</summary>
public sealed class MenuBackdrop : Behaviour
{
    public Image? Backdrop;

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null && Backdrop.IsAlive()) camera.backgroundColor = Backdrop.color;
    }
}
