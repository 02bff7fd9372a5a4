namespace ContentBuilder;

/// <summary>Turns the readable content sources into the bundles the client reads.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
