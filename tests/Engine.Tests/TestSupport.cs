using Tests.Shared;

namespace Engine.Tests;

/// <summary>A stepped host with its own temporary data folders, a fixed seed and a fixed wall clock; dispose it to clean up.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameTime = 0.1f, IWebTransport? web = null)
    {
        Folder = Directory.CreateTempSubdirectory("engine-tests-").FullName;
        Host = new EngineHost(new HostOptions
        {
            FrameTime = frameTime,
            RandomSeed = 1234,
            Clock = new ManualClock(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc)),
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            ShippedDataPath = Path.Combine(Folder, "shipped"),
            DataPath = "/app/data",
            WebTransport = web,
        });
    }

    public EngineHost Host { get; }

    public string Folder { get; }

    /// <summary>Steps frames until the condition holds; fails after the given number of frames (never hangs).</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, int sleepMs = 0)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            if (sleepMs > 0)
            {
                Thread.Sleep(sleepMs);
            }

            Host.Step();
        }

        Assert.True(condition(), $"Condition not met after {maxFrames} frames.");
    }

    /// <summary>Steps frames, sleeping <paramref name="sleepMs"/> before each, until work of other threads (a transfer,
    /// a load in the background) makes the condition hold. A count of such frames would be a time in disguise, so
    /// the wait is bounded only at the stall bound: that work shows nothing to count until it is done.</summary>
    public void StepUntilDone(Func<bool> condition, int sleepMs)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < Stall.Quiet)
        {
            Thread.Sleep(sleepMs);
            Host.Step();
        }

        Assert.True(condition(), $"Condition not met after {waited.Elapsed.TotalSeconds:0} s.");
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A behaviour that writes every hook it gets into a shared list, as "name:hook".</summary>
public class Recorder : Behaviour
{
    public List<string>? Log { get; set; }

    public string Label { get; set; } = "";

    public Action<Recorder, string>? OnHook { get; set; }

    private void Note(string hook)
    {
        Log?.Add(Label + ":" + hook);
        OnHook?.Invoke(this, hook);
    }

    protected override void OnCreated() => Note("created");

    protected override void OnShown() => Note("shown");

    protected override void OnStart() => Note("start");

    protected override void OnFrame() => Note("frame");

    protected override void OnLateFrame() => Note("late");

    protected override void OnHidden() => Note("hidden");

    protected override void OnDestroyed() => Note("destroyed");

    protected override void OnQuit() => Note("quit");
}

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder
{
}

/// <summary>An operation completed by hand, recording the frame it completed in.</summary>
public sealed class ManualOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }

    public long DoneFrame { get; private set; } = -1;

    public void Complete(EngineHost host)
    {
        IsDone = true;
        DoneFrame = host.FrameCount;
    }
}
