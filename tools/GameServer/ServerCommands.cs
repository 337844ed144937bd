namespace Loopback;

/// <summary>The command numbers the loopback game server answers; every other command is echoed back as it came.</summary>
public static class ServerCommands
{
    /// <summary>Answers with the same command and the server's UTC clock in milliseconds since 1970, as decimal text.</summary>
    public const int Time = 100;

    /// <summary>The payload is a count n as decimal text (at most <see cref="MaxBurst"/>); answers n frames of this command with the texts "1" to n, in one write.</summary>
    public const int Burst = 9001;

    /// <summary>Closes the connection; anything already answered is sent first.</summary>
    public const int Close = 9002;

    /// <summary>Writes the payload bytes to the wire as they are: unscrambled and outside any frame.</summary>
    public const int Garbage = 9003;

    /// <summary>From now on reads and drops everything and answers nothing.</summary>
    public const int Stall = 9004;

    /// <summary>The largest count a burst answers.</summary>
    public const int MaxBurst = 100_000;
}
