namespace Roomrise.Game.Ads;

/// <summary>One game of the catalogue as downloaded. Keys absent from the document keep these starting values.</summary>
[Serializable]
public sealed class AdsInfo
{
    public string GameName = "";
    public int BubbleWidth = 128;
    public int BubbleHight = 128;
    public string BubbleUrl = "";
    public int ImgWidth = 128;
    public int ImgHight = 128;
    public string ImgUrl = "";
    public string GameUrl = "";
}
