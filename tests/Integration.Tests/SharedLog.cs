using System.Text;

namespace Integration.Tests;

/// <summary>A text log that the stand-in servers write from their own threads while a test reads it: every write and
/// every read takes one lock, so a read never sees the buffer in the middle of a write (a plain
/// <see cref="StringWriter"/> read during a write can throw or return a torn text), and a line is written whole.</summary>
public sealed class SharedLog : TextWriter
{
    private readonly StringBuilder text = new();

    public override Encoding Encoding => Encoding.Unicode;

    public override void Write(char value)
    {
        lock (text)
        {
            text.Append(value);
        }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        lock (text)
        {
            text.Append(buffer, index, count);
        }
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        lock (text)
        {
            text.Append(buffer);
        }
    }

    public override void Write(string? value)
    {
        lock (text)
        {
            text.Append(value);
        }
    }

    public override void WriteLine(string? value)
    {
        lock (text)
        {
            text.Append(value).Append(CoreNewLine);
        }
    }

    public override void WriteLine(ReadOnlySpan<char> buffer)
    {
        lock (text)
        {
            text.Append(buffer).Append(CoreNewLine);
        }
    }

    /// <summary>Everything written so far.</summary>
    public override string ToString()
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
