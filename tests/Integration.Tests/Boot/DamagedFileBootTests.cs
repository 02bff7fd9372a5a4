using Engine;
using Game.Core;
using Tests.Shared;

namespace Integration.Tests.Boot;

/// <summary>The boot over real loopback HTTP and the real file transport, with a file the client keeps replaced by
/// something that cannot be read as one: the file goes aside, named in the log, and the boot goes on.</summary>
public sealed class DamagedFileBootTests
{
    public enum Damage
    {
        /// <summary>A sparse file of 3 GiB: it claims gigabytes and holds zeros.</summary>
        SparseFile,

        /// <summary>A link to /dev/zero, which never ends.</summary>
        LinkToEndlessDevice,

        /// <summary>A pipe no one writes: opening it for reading waits for good.</summary>
        Pipe,
    }

    [Theory]
    [InlineData(DeviceSettings.FileName, DeviceSettings.UnreadableSuffix, Damage.SparseFile)]
    [InlineData(DeviceSettings.FileName, DeviceSettings.UnreadableSuffix, Damage.LinkToEndlessDevice)]
    [InlineData(DeviceSettings.FileName, DeviceSettings.UnreadableSuffix, Damage.Pipe)]
    [InlineData(VersionManager.LatestVersionFile, VersionManager.SetAsideSuffix, Damage.SparseFile)]
    [InlineData(VersionManager.LatestVersionFile, VersionManager.SetAsideSuffix, Damage.LinkToEndlessDevice)]
    [InlineData(VersionManager.LatestVersionFile, VersionManager.SetAsideSuffix, Damage.Pipe)]
    [InlineData(VersionManager.UpdateVersionFile, VersionManager.SetAsideSuffix, Damage.Pipe)]
    public void AKeptFileThatCannotBeReadIsSetAsideAndTheBootGoesOn(string name, string suffix, Damage damage)
    {
        using var run = new BootRun();
        var path = Path.Combine(run.DataDir, name);
        if (name == VersionManager.UpdateVersionFile)
        {
            // The update list is read only beside a trusted list of everything the client has, of a resource version
            // above 499 and not above the one the version file asks for.
            run.Data.SetResourceVersion(500);
            File.WriteAllText(Path.Combine(run.DataDir, VersionManager.LatestVersionFile), "VersionNumber|500\n");
        }

        Make(path, damage);
        using var watchdog = new PipeWatchdog(path, damage, () => run.Host.FrameCount);

        run.Boot().StepUntil(() => run.Completes > 0);

        Assert.False(watchdog.Fired, "The boot waited in the pipe's open until the watchdog wrote to it.");
        Assert.Equal(1, run.Completes);
        Assert.DoesNotContain(run.Log.Messages, m => m.StartsWith("Resource update stopped", StringComparison.Ordinal));
        Assert.True(run.Log.Messages.Any(m => m.Contains(name + suffix, StringComparison.Ordinal)), string.Join("\n", run.Log.Messages));
        Assert.True(File.Exists(path + suffix), "Nothing was kept at " + name + suffix);
        Assert.NotEqual(LocalFileKind.Other, LocalFile.KindOf(path));
    }

    [Fact]
    public void AResourceListKeyWithANameLongerThanTheFileSystemTakesIsRefusedAndEveryOtherFileIsDownloaded()
    {
        using var run = new BootRun();
        run.Data.SetResourceVersion(501);
        var list = run.Data.BuildResourceList();
        var firstLine = list.IndexOf('\n', StringComparison.Ordinal) + 1;
        var longKey = "notes/" + new string('n', 300) + ".txt";
        run.Data.ResourceListOverride = list[..firstLine] + longKey + "|l1\n" + list[firstLine..];

        run.Boot().StepUntil(() => run.Completes > 0);

        Assert.True(run.Log.Contains($"Resource list key refused, a name in it is longer than {VersionManager.MaxNameBytes} bytes: \"{longKey}\""));
        Assert.DoesNotContain(run.Log.Messages, m => m.StartsWith("Resource update stopped", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(run.DataDir, VersionManager.DownloadFolder, "notes", "welcome.txt")));
        Assert.True(File.Exists(Path.Combine(run.DataDir, VersionManager.DownloadFolder, "extra", "sample.bytes")));
        var latest = File.ReadAllText(Path.Combine(run.DataDir, VersionManager.LatestVersionFile));
        Assert.Contains("notes/welcome.txt|", latest, StringComparison.Ordinal);
        Assert.DoesNotContain(longKey, latest, StringComparison.Ordinal);
    }

    private static void Make(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.SparseFile:
                using (var sparse = File.Create(path))
                {
                    sparse.SetLength(3L << 30);
                }

                break;
            case Damage.LinkToEndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Damage.Pipe:
                using (var make = System.Diagnostics.Process.Start("mkfifo", [path])!)
                {
                    Assert.True(make.WaitForExit(Stall.Quiet) && make.ExitCode == 0, "mkfifo failed");
                }

                break;
        }
    }

    /// <summary>When the boot waits in the pipe's open (its frames stand still for a minute while the pipe is there),
    /// writes to the pipe, which lets the reader go: a failure here is a failure, never a hang. A boot that is only
    /// slow, on a loaded machine, steps on and is never taken for one that waits.</summary>
    private sealed class PipeWatchdog : IDisposable
    {
        private static readonly TimeSpan Waits = TimeSpan.FromMinutes(1);

        private readonly CancellationTokenSource done = new();
        private readonly Task watching;

        public PipeWatchdog(string path, Damage damage, Func<long> frames)
        {
            watching = damage != Damage.Pipe ? Task.CompletedTask : Task.Run(async () =>
            {
                var stall = new Stall(frames(), Waits);
                try
                {
                    while (!stall.Stalled(frames()))
                    {
                        await Task.Delay(100, done.Token);
                    }
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                if (LocalFile.KindOf(path) == LocalFileKind.Other)
                {
                    Fired = true;
                    await using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
                    await writer.WriteAsync("VersionNumber|500\n"u8.ToArray());
                }
            });
        }

        public bool Fired { get; private set; }

        public void Dispose()
        {
            done.Cancel();

            // Cancelled, the watch ends at once; one that fired has a reader waiting on the pipe. The bound only keeps
            // a writer that never meets a reader from holding the test run to its hang limit.
            watching.Wait(Stall.Quiet);
            done.Dispose();
        }
    }
}
