namespace Engine.Net;

/// <summary>How a web request ended. The member names appear in log lines.</summary>
public enum WebResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    /// <summary>A 2xx answer with its whole body.</summary>
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke, the address was unusable, or the request was aborted.</summary>
    ConnectionError,
    /// <summary>An answer with a status outside 2xx; the body is still kept.</summary>
    ProtocolError,
    /// <summary>An answer whose body could not be read whole.</summary>
    DataProcessingError,
}
