namespace Roomrise.Game.Ads;

/// <summary>One game of the catalogue ready to be shown: both its pictures are in. The sprites are shared by every view.</summary>
[Serializable]
public sealed class AdsData
{
    public string GameName;
    public int BubbleWidth;
    public int BubbleHight;
    public Sprite BubbleImg;
    public int ImgWidth;
    public int ImgHight;
    public Sprite GameImg;
    public string GameUrl;

    public AdsData(string gameName, int bubbleWidth, int bubbleHight, Sprite bubbleImg, int imgWidth, int imgHight, Sprite gameImg, string gameUrl)
    {
        GameName = gameName;
        BubbleWidth = bubbleWidth;
        BubbleHight = bubbleHight;
        BubbleImg = bubbleImg;
        ImgWidth = imgWidth;
        ImgHight = imgHight;
        GameImg = gameImg;
        GameUrl = gameUrl;
    }
}
