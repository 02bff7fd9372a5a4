namespace Game.SceneObjects;

/// <summary>A table text parsed once and kept until the text changes (a reload), so a logic frame that reads it
/// allocates nothing for it; its owner keeps it as an instance of its own.</summary>
internal sealed class SplitText<T>(Func<string, T> parse, T empty)
{
    private string? text;
    private T value = empty;

    /// <summary>The parsed value of <paramref name="current"/>, parsed again only when it is another string.</summary>
    public T Of(string current)
    {
        if (!ReferenceEquals(current, text))
        {
            value = parse(current);
            text = current;
        }

        return value;
    }
}
