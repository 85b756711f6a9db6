using System.Collections;
using System.Numerics;

namespace Roomrise.Game.Ads;

/// <summary>
/// The catalogue's two downloads, each a routine that the calling component starts: the frame goes on
/// while the request runs in the background, and the routine continues on the main thread once it is done.
/// Failures are logged and absorbed; nothing is retried.
/// </summary>
public static class Utils
{
    /// <summary>Pixels of a downloaded picture per world unit (widgets size their pictures themselves).</summary>
    public const float DownloadedPixelsPerUnit = 100f;

    /// <summary>
    /// GETs <paramref name="url"/> and fills a new record of type T from the body. The callback runs once when the
    /// request has finished: with no record and false after a network or HTTP error, with the record and true
    /// otherwise; never when the body is not a JSON record of that type (the parser's error is logged).
    /// <paramref name="fromJson"/> only fixes the type. <paramref name="sent"/> hears of the request once sent,
    /// so that its owner can release it early.
    /// </summary>
    public static IEnumerator DownLoadJson<T>(string url, T? fromJson, Action<T?, bool> callback, Action<WebGetRequest>? sent = null) where T : class
    {
        _ = fromJson;
        using var request = WebGetRequest.Get(url).Send();
        sent?.Invoke(request);
        yield return request;
        if (request.isNetworkError || request.isHttpError)
        {
            Log.Error(request.error ?? "request failed");
            callback(null, false);
            yield break;
        }
        string text = request.text;
        Log.Info(text);
        if (!JsonRecordReader.TryRead<T>(text, out var record, out var problem))
        {
            Log.Error(problem ?? "the document could not be read");
            yield break;
        }
        callback(record, true);
    }

    /// <summary>
    /// GETs a picture and calls back once with a sprite cut from its lower-left corner, <paramref name="imgWidth"/>
    /// by <paramref name="imgHeight"/> pixels, pivot at the centre. A failure logs the request's error (info level)
    /// and never calls back. A declared size larger than the picture is held to the picture, and one below a
    /// pixel to one pixel, so a catalogue that overstates its sizes still shows the whole picture.
    /// </summary>
    public static IEnumerator GetTextureRequest(string url, int imgWidth, int imgHeight, Action<Sprite> callback, Action<WebGetRequest>? sent = null)
    {
        using var request = WebGetRequest.GetTexture(url).Send();
        sent?.Invoke(request);
        yield return request;
        if (request.isNetworkError || request.isHttpError || request.texture is null)
        {
            Log.Info(request.error ?? "picture request failed");
            yield break;
        }
        callback(CutSprite(request.texture, imgWidth, imgHeight, url));
    }

    /// <summary>The sprite of the declared size from the picture's lower-left corner, held inside the picture.</summary>
    public static Sprite CutSprite(Texture2D texture, int width, int height, string name)
    {
        int w = Math.Clamp(width, 1, texture.width), h = Math.Clamp(height, 1, texture.height);
        return Sprite.FromBottomLeft(texture, 0, 0, w, h, new Vector2(0.5f, 0.5f), DownloadedPixelsPerUnit, name);
    }
}
