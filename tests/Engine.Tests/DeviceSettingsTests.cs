/*
 * Checks that DeviceSettings keeps its values in a file in one folder and survives whatever it
 * finds there. A second store opened on the same folder plays the part of a restart, since it
 * knows only what reached the disk. When the file is unusable, the tests expect it to be moved
 * aside under a suffix, a warning in the log, and a store that goes on working.
 * ReadOnlyFolderFiles sits between store and disk to refuse changes on demand.
 */
using Tests.Shared;

namespace Engine.Tests;

public sealed class DeviceSettingsTests : IDisposable
{
    /// <summary>
    /// Each test case gets a new folder, so files left by one cannot be read by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ValuesReadBackAtOnceAndAfterARestart()
    {
        var first = new DeviceSettings(folder);
        first.SetInt("isSoundEffect", 1);
        first.SetFloat("volume", 0.25f);
        first.SetString("NoticeRead", "12_1|13_0");
        first.SetInt("gone", 5);
        first.DeleteKey("gone");

        // The same checks run on the store that set the values and on one that read them from
        // disk. Save is not called, so the setters must have written the file themselves.
        foreach (var s in new[] { first, new DeviceSettings(folder) })
        {
            Assert.Equal(1, s.GetInt("isSoundEffect"));
            Assert.Equal(0.25f, s.GetFloat("volume"));
            Assert.Equal("12_1|13_0", s.GetString("NoticeRead"));
            Assert.False(s.HasKey("gone"));
            Assert.Equal(7, s.GetInt("absent", 7));
            Assert.Equal(3, s.GetInt("NoticeRead", 3)); // a text does not read as a number
        }
    }

    /// <summary>
    /// Some editors begin a UTF-8 file with the bytes EF BB BF. They must be skipped, not taken as
    /// damage, so no file may have been set aside.
    /// </summary>
    [Fact]
    public void AFileWithAByteOrderMarkReads()
    {
        File.WriteAllBytes(Path.Combine(folder, DeviceSettings.FileName), [0xEF, 0xBB, 0xBF, .. "{\"language\": 2}"u8]);

        Assert.Equal(2, new DeviceSettings(folder).GetInt("language"));
        Assert.False(File.Exists(Path.Combine(folder, DeviceSettings.FileName + DeviceSettings.UnreadableSuffix)));
    }

    [Fact]
    public void WithoutAutoSaveNothingReachesTheFileUntilSave()
    {
        var s = new DeviceSettings(folder) { AutoSave = false };
        s.SetInt("language", 2);
        // A new store sees only the file, so the missing key shows that the change is still in
        // memory.
        Assert.False(new DeviceSettings(folder).HasKey("language"));
        s.Save();
        Assert.Equal(2, new DeviceSettings(folder).GetInt("language"));
    }

    /// <summary>
    /// The rows are broken JSON, valid JSON that is not an object, and an empty file. The same
    /// treatment applies to all three.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void AnUnreadableFileStartsEmptyAndIsKeptAside(string content)
    {
        var path = Path.Combine(folder, DeviceSettings.FileName);
        File.WriteAllText(path, content);
        // Must start before the store is created, because the warning is logged while the file is
        // being read.
        using var capture = Log.Capture();

        var s = new DeviceSettings(folder);

        Assert.False(s.HasKey("x"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read", StringComparison.Ordinal));
        // The suffix is written out here, so changing the constant makes this test fail.
        Assert.Equal(content, File.ReadAllText(path + ".unreadable"));
        s.SetInt("x", 1);
        Assert.Equal(1, new DeviceSettings(folder).GetInt("x"));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsLoggedAndTheValuesStayInMemory()
    {
        // A plain file where the folder should be makes saving fail even for a user with full
        // rights.
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var capture = Log.Capture();

        var s = new DeviceSettings(blocked);
        // The automatic save fails here, but the setter must not throw; the failure goes to the
        // log.
        s.SetInt("isSoundEffect", 1);

        Assert.Equal(1, s.GetInt("isSoundEffect"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved", StringComparison.Ordinal));
    }

    /// <summary>What stands in place of the settings file: a sparse file of gigabytes, a link to an endless device, a
    /// pipe that no one writes.</summary>
    public enum Damage
    {
        SparseFile,
        LinkToEndlessDevice,
        Pipe,
    }

    /// <summary>
    /// None of these can be read to its end in reasonable time or memory, so the store has to judge
    /// the file before reading it. The link and pipe cases need a Unix-like system.
    /// </summary>
    [Theory]
    [InlineData(Damage.SparseFile)]
    [InlineData(Damage.LinkToEndlessDevice)]
    [InlineData(Damage.Pipe)]
    public async Task AHugeEndlessOrPipeFileIsSetAsideUnreadAndTheStoreStartsEmpty(Damage damage)
    {
        var path = Path.Combine(folder, DeviceSettings.FileName);
        switch (damage)
        {
            case Damage.SparseFile:
                using (var sparse = File.Create(path))
                {
                    // This is 3 GiB, or 3,221,225,472 bytes, too many for an int, hence the long
                    // literal. A sparse file claims that length while taking up hardly any disk.
                    sparse.SetLength(3L << 30);
                }

                break;
            case Damage.LinkToEndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Damage.Pipe:
                MakePipe(path);
                break;
        }

        using var capture = Log.Capture();
        // Opening runs as a task so that a read which never returns becomes a timeout below and
        // not a stuck test run.
        var opening = Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings are taken inside this
            // lambda, around the constructor alone. The difference has to stay within 8 MiB.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var s = new DeviceSettings(folder);
            return (s, GC.GetAllocatedBytesForCurrentThread() - allocated);
        });
        try
        {
            var (s, allocated) = await opening.WaitAsync(Stall.Quiet);

            // Nothing of it was held: a few buffers at most, not the gigabytes it claims or would pour out.
            Assert.InRange(allocated, 0, 8L << 20);
            Assert.False(s.HasKey("x"));
            // The second half looks at the link itself, so a link left behind is noticed whatever
            // it points to.
            Assert.False(File.Exists(path) || new FileInfo(path).LinkTarget != null);
            var aside = path + DeviceSettings.UnreadableSuffix;
            Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(DeviceSettings.FileName + DeviceSettings.UnreadableSuffix, StringComparison.Ordinal));
            // What was set aside must be the same thing as before: the full length, the link and
            // not its target, and still a pipe.
            switch (damage)
            {
                case Damage.SparseFile:
                    Assert.Equal(3L << 30, new FileInfo(aside).Length);
                    break;
                case Damage.LinkToEndlessDevice:
                    Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
                    break;
                case Damage.Pipe:
                    Assert.Equal(LocalFileKind.Other, LocalFile.KindOf(aside));
                    break;
            }

            // The store works on: a value set is kept in a new file and read back.
            s.SetInt("x", 1);
            Assert.Equal(1, new DeviceSettings(folder).GetInt("x"));
        }
        finally
        {
            if (!opening.IsCompleted && damage == Damage.Pipe)
            {
                // A reader held in the pipe's open is let go by a writer, so a failure here leaves no thread behind.
                using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
                writer.Write("{}"u8);
            }
        }
    }

    [Fact]
    public void AFileTooLargeToReadIsSetAsideWholeAndItsSmallEntriesAreReadBack()
    {
        var path = Path.Combine(folder, DeviceSettings.FileName);
        // This value is JSON stored as a string inside JSON, so its quotes are escaped once more
        // in the file. It must come back exactly.
        const string Reports = "[{\"Store\":\"Android\",\"ProductId\":\"gem_60\",\"Receipt\":\"r+/=\",\"Signature\":\"s\",\"OrderId\":\"GPA.1\"}]";
        // The digits alone fill MaxFileBytes, so the file as a whole is over the limit. Entries
        // stand before and after them, and "deep" hides brackets and an escaped quote inside a
        // string, which would mislead a reader that merely counts brackets.
        var text = "{\n  \"language\": 2,\n  \"NoticeRead\": \"" + new string('7', (int)DeviceSettings.MaxFileBytes) + "\",\n  \"PendingPurchases\": "
            + System.Text.Json.JsonSerializer.Serialize(Reports) + ",\n  \"volume\": 0.5,\n  \"deep\": {\"a\": [1, \"]}\\\"\", {\"b\": null}]},\n  \"isSoundEffect\": 1\n}";
        File.WriteAllText(path, text);

        var s = new DeviceSettings(folder);

        // The file is kept as it was; everything in it but the overgrown value is read back, and saved.
        Assert.Equal(text, File.ReadAllText(path + DeviceSettings.UnreadableSuffix));
        // The second store finds the recovered entries without any setter having been called, so
        // the first must have saved them on opening.
        foreach (var read in new[] { s, new DeviceSettings(folder) })
        {
            Assert.False(read.HasKey("NoticeRead"));
            Assert.Equal(2, read.GetInt("language"));
            Assert.Equal(Reports, read.GetString("PendingPurchases"));
            Assert.Equal(0.5f, read.GetFloat("volume"));
            Assert.Equal(1, read.GetInt("isSoundEffect"));
            Assert.True(read.HasKey("deep"));
        }

        Assert.InRange(new FileInfo(path).Length, 1, DeviceSettings.MaxFileBytes / 2);
        // A second file aside would mean that the rewritten settings were again judged unreadable
        // on the next opening.
        Assert.False(File.Exists(path + DeviceSettings.UnreadableSuffix + ".1"));
    }

    [Fact]
    public void AFileTooLargeThatCannotBeMovedAsideIsReadBackWhereItLiesAndSetAsideBeforeASaveReplacesIt()
    {
        var path = Path.Combine(folder, DeviceSettings.FileName);
        var text = "{\"NoticeRead\": \"" + new string('7', (int)DeviceSettings.MaxFileBytes) + "\", \"language\": 2}";
        File.WriteAllText(path, text);
        // Refuses changes from the start, so the oversized file can be neither moved nor replaced
        // while the store opens.
        var files = new ReadOnlyFolderFiles { ReadOnly = true };

        var s = new DeviceSettings(folder, files);
        // The save behind this call is refused, yet the value is kept in memory together with
        // those read from the large file.
        s.SetInt("isSoundEffect", 1);

        Assert.Equal(2, s.GetInt("language"));
        Assert.Equal(text, File.ReadAllText(path));

        // Once the folder takes changes, the save keeps the file it replaces.
        files.ReadOnly = false;
        // Save has to move the large file aside first and only then write. In the other order, the
        // one full copy would be lost.
        s.Save();
        Assert.Equal(text, File.ReadAllText(path + DeviceSettings.UnreadableSuffix));
        var next = new DeviceSettings(folder);
        Assert.Equal((2, 1), (next.GetInt("language"), next.GetInt("isSoundEffect")));
        // Exactly these two names may remain, so a temporary file left in the folder would fail
        // the test.
        Assert.Equal([DeviceSettings.FileName, DeviceSettings.FileName + DeviceSettings.UnreadableSuffix],
            Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AFileSetAsideNeverReplacesOneSetAsideBefore()
    {
        var path = Path.Combine(folder, DeviceSettings.FileName);
        var aside = path + DeviceSettings.UnreadableSuffix;
        // Each round writes a new damaged file, since opening the store moved the previous one
        // away. The first takes the plain suffix, the second adds ".1" and the third ".2", so
        // earlier ones keep their content.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "{cut short " + i);
            Assert.False(new DeviceSettings(folder).HasKey("x"));
        }

        Assert.Equal("{cut short 0", File.ReadAllText(aside));
        Assert.Equal("{cut short 1", File.ReadAllText(aside + ".1"));
        Assert.Equal("{cut short 2", File.ReadAllText(aside + ".2"));
    }

    /// <summary>A folder that refuses every change while <see cref="ReadOnly"/>, which a test running with every
    /// right cannot make of a real one.</summary>
    private sealed class ReadOnlyFolderFiles : DeviceSettingsFiles
    {
        public bool ReadOnly { get; set; }

        public override void WriteAllText(string path, string text)
        {
            Refuse(path);
            base.WriteAllText(path, text);
        }

        public override void Move(string source, string destination, bool overwrite)
        {
            Refuse(source);
            base.Move(source, destination, overwrite);
        }

        /// <summary>
        /// Deleting a file that is not there changes nothing, so it is let through even while
        /// read-only.
        /// </summary>
        public override void Delete(string path)
        {
            if (File.Exists(path))
            {
                Refuse(path);
            }

            base.Delete(path);
        }

        /// <summary>
        /// Called before the base method, so a refused operation leaves the disk as it was. It
        /// throws the exception type that .NET uses for denied access.
        /// </summary>
        private void Refuse(string path)
        {
            if (ReadOnly)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            }
        }
    }

    /// <summary>
    /// .NET has no call that creates a named pipe at a chosen path, so the mkfifo command does it.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var make = System.Diagnostics.Process.Start("mkfifo", [path])!;
        // ExitCode may be read only after the process has ended; if the wait times out, the &&
        // skips it and the assertion fails with its message.
        Assert.True(make.WaitForExit(Stall.Quiet) && make.ExitCode == 0, "mkfifo failed");
    }
}
