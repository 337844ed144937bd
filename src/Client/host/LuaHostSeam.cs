namespace Game;

/// <summary>
/// A seam where host services call the Lua host, until the host itself exists: the shake detector, the tap
/// effect and the TCP channel notify the scripts through it. Each call stands for the host operation of the
/// same name (a global function called by dotted name; a notification passed to "Startup.MsgDispatch"; a
/// server message passed to "Startup.Receive"). With nothing attached the calls do nothing, as they would
/// before the scripts start.
/// </summary>
internal static class LuaHostSeam
{
    /// <summary>Calls a global script function by dotted name with the arguments.</summary>
    public static Action<string, object?[]>? CallFunction;

    /// <summary>Passes a notification and its arguments to the scripts' dispatcher.</summary>
    public static Action<object?[]>? OnDispatch;

    /// <summary>Passes a server message's command number and payload bytes to the scripts.</summary>
    public static Action<int, byte[]>? SocketReceive;

    /// <summary>Detaches every call, as a new run would.</summary>
    internal static void ResetForTests()
    {
        CallFunction = null;
        OnDispatch = null;
        SocketReceive = null;
    }
}
