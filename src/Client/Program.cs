namespace Client;

/// <summary>Entry point of the client program.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
