namespace Socket;

/// <summary>Where the channel to the game server stands.</summary>
public enum SOCKET_STATE
{
    /// <summary>Never connected.</summary>
    None = 0,

    /// <summary>The socket exists and the asynchronous connect is under way.</summary>
    BeginConnect = 1,

    /// <summary>Connected; waiting for the server's seed packet.</summary>
    WaiteResponse = 2,

    /// <summary>The attempt failed; the next frame reports and closes.</summary>
    Fail = 3,

    /// <summary>The seed packet has arrived; messages flow both ways.</summary>
    Opened = 4,

    /// <summary>Closed; the per-frame work is idle.</summary>
    Closed = 5,
}
