namespace Socket;

/// <summary>
/// Where the channel hands what the scripts must hear: the Lua host implements it over "Startup.Receive" and
/// "Startup.Connect" and sets it on <see cref="SocketManager.Scripts"/> when the scripts start.
/// </summary>
public interface ISocketScripts
{
    /// <summary>One message from the server: its command number and payload bytes ("Startup.Receive").</summary>
    void SocketReceive(int msgid, byte[] buf);

    /// <summary>The channel opened: the server's seed packet arrived ("Startup.Connect" with true).</summary>
    void OnConnect(bool succ);
}
