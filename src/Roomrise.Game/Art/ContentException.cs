namespace Roomrise.Game.Art;

/// <summary>A content file of the game is missing or malformed; the message names the file and line.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner) { }
}
