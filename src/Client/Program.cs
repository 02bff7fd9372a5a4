using System.Runtime.InteropServices;
using Engine;
using Game.Core;

namespace Client;

/// <summary>The client program: boots the first scene on a headless engine host and runs it.</summary>
/// <remarks>
/// Standard output carries the loading screen's status line, one line per new text; the debug log goes to
/// standard error. Exit codes: 0 after a normal run, 1 when the data folder cannot be made, 2 for a command-line mistake.
/// </remarks>
public static class Program
{
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        using var cancel = new CancellationTokenSource();

        // Ctrl+C and a termination request end the frame loop instead of the process, so the quit hooks still run.
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            cancel.Cancel();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return Run(args, Console.Out, Console.Error, cancel.Token);
    }

    /// <summary>Runs the program with the given output streams; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, CancellationToken cancel = default)
    {
        var options = ClientOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine(error);
            stderr.WriteLine(ClientOptions.Usage);
            return UsageError;
        }

        if (options.Help)
        {
            stdout.WriteLine(ClientOptions.Usage);
            return 0;
        }

        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Cannot use the data folder {options.DataDir}: {e.Message}");
            return 1;
        }

        Log.SetSinks(new WriterLogSink(stderr));
        void WriteStatus(string text)
        {
            stdout.WriteLine(text);
            stdout.Flush();
        }

        Loading.StatusTextChanged += WriteStatus;
        try
        {
            Log.Info("Client: persistent data in " + options.DataDir);
            using var host = new EngineHost(new HostOptions { PersistentDataPath = options.DataDir });
            StartScene.Register(host);
            host.LoadScene(StartScene.Name);
            host.Run(options.Frames, options.Realtime, cancel);
            host.Shutdown();
        }
        finally
        {
            Loading.StatusTextChanged -= WriteStatus;
        }

        return 0;
    }
}

/// <summary>Writes debug-log lines to a text stream (standard error in the program).</summary>
internal sealed class WriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry) => writer.WriteLine($"[{entry.Level}] {entry.Message}");
}
