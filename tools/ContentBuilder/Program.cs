namespace ContentBuilder;

/// <summary>Turns the readable content sources into the bundles the client reads.</summary>
/// <remarks>Usage: ContentBuilder &lt;content dir&gt; &lt;output dir&gt;.</remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: ContentBuilder <content dir> <output dir>");
            return 2;
        }

        try
        {
            var tables = ContentBuild.Run(args[0], args[1]);
            Console.WriteLine($"{tables} tables written to {Path.Combine(args[1], "tables")} and {Path.Combine(args[1], ContentBuild.ConfigBundle)}");
            return 0;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException or System.Text.Json.JsonException or Engine.LayoutFormatException)
        {
            // A source whose values have the wrong shape where no check names the file (a text where a number belongs).
            Console.Error.WriteLine("The content cannot be built: " + e.Message);
            return 1;
        }
    }
}
