using System.Collections.Concurrent;
using System.Diagnostics;

namespace Integration.Tests.Replay;

/// <summary>The client program run as a process of its own (the build next to the test binaries), for what only a
/// process shows: a termination signal, two clients side by side. Its standard output is read line by line, so a test
/// waits for a line, never for a time; the process is killed when the test is done with it, if it has not ended.</summary>
internal sealed class ClientProcess : IDisposable
{
    /// <summary>How long a wait for a line or for the end may take at most: a bound, not a pace.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromMinutes(3);

    private readonly Process process;
    private readonly BlockingCollection<string> lines = [];
    private readonly List<string> seen = [];
    private readonly System.Text.StringBuilder errors = new();
    private readonly BlockingCollection<string> logLines = [];

    public ClientProcess(params string[] args)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Client.exe" : "Client");
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Client.dll") } };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        process = Process.Start(start) ?? throw new InvalidOperationException("the client did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                lines.CompleteAdding();
            }
            else
            {
                lines.Add(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                logLines.CompleteAdding();
                return;
            }

            lock (errors)
            {
                errors.AppendLine(e.Data);
            }

            logLines.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>Standard error so far (the debug log).</summary>
    public string Errors
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    /// <summary>Standard output's lines read so far by <see cref="WaitForLine"/>.</summary>
    public IReadOnlyList<string> Seen => seen;

    /// <summary>Reads standard output until a line matches; fails when the output ends or the bound passes first.</summary>
    public string WaitForLine(Func<string, bool> match, string what)
    {
        using var bound = new CancellationTokenSource(Bound);
        try
        {
            foreach (var line in lines.GetConsumingEnumerable(bound.Token))
            {
                seen.Add(line);
                if (match(line))
                {
                    return line;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }

        Assert.Fail($"the client's output ended or took too long before {what}. Output:\n{string.Join('\n', seen)}\nLog:\n{Tail(Errors)}");
        return "";
    }

    /// <summary>Reads standard error (the debug log) until a line holds the text; fails when it ends or the bound passes.</summary>
    public void WaitForLog(string text)
    {
        using var bound = new CancellationTokenSource(Bound);
        try
        {
            foreach (var line in logLines.GetConsumingEnumerable(bound.Token))
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }

        Assert.Fail($"the client's log ended or took too long before \"{text}\". Log:\n{Tail(Errors)}");
    }

    /// <summary>Sends the termination signal, as a service manager or `kill` does.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Waits for the process to end (within the bound) and gives its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Bound), "the client did not end. Log:\n" + Tail(Errors));
        process.WaitForExit();
        return process.ExitCode;
    }

    private static string Tail(string text) => text.Length > 4000 ? text[^4000..] : text;

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
        lines.Dispose();
        logLines.Dispose();
    }
}
