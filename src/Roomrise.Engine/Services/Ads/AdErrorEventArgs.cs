/*
 * Pairs a numeric code with its message, both fixed at construction; showing an unloaded ad gives
 * 2, "The ad is not ready."
 */
namespace Roomrise.Engine.Services.Ads;

/// <summary>Why a load or a show failed.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => $"{Code}: {Message}";
}
