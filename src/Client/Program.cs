namespace Game;

/// <summary>The client's entry point.</summary>
public static class Program
{
    /// <summary>Starts the client.</summary>
    public static int Main(string[] args)
    {
        return 0;
    }
}
