namespace Roomrise.Game.Ads;

/// <summary>One game's place in the more-games scroller: its picture, its name and the button that opens its page.</summary>
public sealed class AdSpot : Behaviour
{
    public Image? AdImg;
    public Button? AdBttn;
    public Text? AdText;
}
