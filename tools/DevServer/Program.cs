namespace DevServer;

/// <summary>Runs the loopback stand-in servers on their own.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
