using System.Collections.Concurrent;
using System.Diagnostics;
using Tests.Shared;

namespace Integration.Tests.Replay;

/// <summary>The client program run as a process of its own (the build next to the test binaries), for what only a
/// process shows: a termination signal, two clients side by side. Its standard output is read line by line, so a test
/// waits for a line, never for a time; the process is killed when the test is done with it, if it has not ended.</summary>
/// <remarks>A wait gives up only when the process has stopped making progress for <see cref="Stall.Quiet"/>: no
/// line on its standard output or error, and no growth of the hash log or the stream it writes (a line per logic
/// frame, a frame's commands), however long the run takes on a loaded machine.</remarks>
internal sealed class ClientProcess : IDisposable
{
    private readonly Process process;
    private readonly FileInfo[] written;
    private long linesWritten;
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

        written = [.. args.Zip(args.Skip(1)).Where(a => a.First is "--hash-log" or "--replay-out").Select(a => new FileInfo(a.Second))];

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
                Interlocked.Increment(ref linesWritten);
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

            Interlocked.Increment(ref linesWritten);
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

    /// <summary>A count that grows while the process works: the lines it wrote and the bytes of its hash log and
    /// stream so far.</summary>
    public long Progress
    {
        get
        {
            var progress = Interlocked.Read(ref linesWritten);
            foreach (var file in written)
            {
                file.Refresh();
                progress += file.Exists ? file.Length : 0;
            }

            return progress;
        }
    }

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

    /// <summary>Reads standard output until a line matches; fails when the output ends, or when the process makes no
    /// progress for the bound first.</summary>
    public string WaitForLine(Func<string, bool> match, string what)
    {
        var line = Take(lines, match, seen);
        if (line == null)
        {
            Assert.Fail($"the client's output ended, or it stood still for {Stall.Quiet.TotalMinutes:0} minutes, before {what}. Output:\n{string.Join('\n', seen)}\nLog:\n{Tail(Errors)}");
        }

        return line!;
    }

    /// <summary>Reads standard error (the debug log) until a line holds the text; fails when it ends, or when the
    /// process makes no progress for the bound first.</summary>
    public void WaitForLog(string text)
    {
        if (Take(logLines, line => line.Contains(text, StringComparison.Ordinal), null) == null)
        {
            Assert.Fail($"the client's log ended, or it stood still for {Stall.Quiet.TotalMinutes:0} minutes, before \"{text}\". Log:\n{Tail(Errors)}");
        }
    }

    // The first line that matches, each line read kept in `keep`; null when the output ended or the process stood still.
    private string? Take(BlockingCollection<string> from, Func<string, bool> match, List<string>? keep)
    {
        var stall = new Stall(Progress);
        while (!from.IsCompleted)
        {
            if (from.TryTake(out var line, 100))
            {
                keep?.Add(line);
                if (match(line))
                {
                    return line;
                }
            }
            else if (stall.Stalled(Progress))
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>Sends the termination signal, as a service manager or `kill` does.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Waits for the process to end and gives its exit code; fails when it makes no progress for the bound
    /// first.</summary>
    public int WaitForExit()
    {
        var stall = new Stall(Progress);
        while (!process.WaitForExit(100))
        {
            Assert.False(stall.Stalled(Progress), $"the client did not end: it stood still for {Stall.Quiet.TotalMinutes:0} minutes. Log:\n" + Tail(Errors));
        }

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
