namespace Kirnavel.Engine.Web;

public enum WebRequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
    Aborted,
    Timeout,

    /// <summary>The body does not fit on the disk (declared too large, or the disk filled while writing).</summary>
    NoRoom,
}
