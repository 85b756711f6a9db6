namespace Roomrise.Engine.Services.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer to be had: no connection, name not resolved, time-out, dropped connection,
    /// a refused address or redirect, or a body over the limit.</summary>
    ConnectionError,
    /// <summary>The server answered with an HTTP error status (400 and above).</summary>
    ProtocolError,
    /// <summary>The body arrived but could not be used (an image that does not decode or is too large).</summary>
    DataProcessingError,
}
