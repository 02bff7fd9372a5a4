/*
 * Runs VersionManager's resource update check against BootFixture, which supplies a data folder, a
 * shipped package and a scripted server. Most tests arrange the lists kept on the device and the
 * list the server offers, let Check start the update and step its frames, then compare the finish
 * count, the requests, the files written and the address GetResPath gives. The others call the
 * list reader, the list writer or the path resolver directly. LatestVersion.txt and
 * UpdateVersion.txt lie in the data folder itself, while downloads go to a folder of their own
 * below it, so a listed key cannot land on them.
 */
using System.Text;
using Engine;
using Game.Core;
using Game.Startup;

namespace Game.Tests.Core;

public sealed class HotUpdateTests : GameTest
{
    // The shipped list of the client build: resource version 500, the four bundles the boot reads and the actor
    // bodies (one bundle each, listed before the interface bundle), then the interface pictures, then the map-item
    // and drop-item bundles.
    private static readonly string[] ShippedKeys =
    [
        "VersionNumber", "StreamingAssets", "resass/configassets.assetbundle", "resass/mapconfigassets.assetbundle",
        "resass/soundassets.assetbundle",
        .. Bundles("avatar", "resass/prefabs/avatar/"),
        .. ContentBuilder.AvatarImages.BundlePaths(Game.Tests.Config.ConfigTestData.ContentDir),
        .. Bundles("fx", "resass/fx/prefabs/"),
        "resass/gui.assetbundle",
        .. ContentBuilder.InterfaceArt.BundlePaths(ContentBuilder.InterfaceArt.ReadPlan(Game.Tests.Config.ConfigTestData.ContentDir)!).Order(StringComparer.Ordinal),
        "resass/map.assetbundle", "resass/item.assetbundle",
    ];

    // One shipped bundle per layout of a content folder (a subfolder's in the subfolder of that name), in the order
    // the shipped list gives them.
    private static IEnumerable<string> Bundles(string folder, string prefix)
    {
        var dir = Path.Combine(Game.Tests.Config.ConfigTestData.ContentDir, folder);
        // Turns a layout's path into its bundle key: Sub\Hero.layout.json under the prefix
        // "resass/fx/prefabs/" becomes "resass/fx/prefabs/sub/hero.assetbundle". The sort comes
        // after the lowercasing and is ordinal, so it does not depend on the file system's order
        // or the machine's culture.
        return Directory.EnumerateFiles(dir, "*.layout.json", SearchOption.AllDirectories)
            .Select(f => prefix + Path.GetRelativePath(dir, f).Replace('\\', '/')[..^".layout.json".Length].ToLowerInvariant() + ".assetbundle")
            .Order(StringComparer.Ordinal);
    }

    private readonly BootFixture servers;
    /// <summary>
    /// Counts calls of the completion callback: 1 after a check that ran through, 0 after one that
    /// stopped on the notice.
    /// </summary>
    private int finishes;

    // Made after the static reset of the base class, which would drop its settings.
    public HotUpdateTests()
    {
        servers = new BootFixture();
        LanguageManager.Init();
    }

    /// <summary>
    /// Runs in the reverse order of construction: the fixture goes first, while the statics it was
    /// built on are still there.
    /// </summary>
    public override void Dispose()
    {
        servers.Dispose();
        base.Dispose();
    }

    private VersionManager Versions => VersionManager.Instance!;

    private string DataFile(string name) => Path.Combine(servers.DataDir, name);

    /// <summary>
    /// An empty name gives the download folder itself.
    /// </summary>
    private string Downloaded(string name) => Path.Combine(servers.DataDir, VersionManager.DownloadFolder, name);

    /// <summary>
    /// The key goes in unescaped, because GetResPath is expected to return local addresses with the
    /// key as written, even for "a?b#c d.bin".
    /// </summary>
    private string DownloadUrl(string name) => "file://" + servers.DataDir + "/" + VersionManager.DownloadFolder + "/" + name;

    /// <summary>
    /// Cuts the server's base address off, leaving entries such as "LocalVersion.txt?501", the file
    /// followed by the requested resource version. Requests to other addresses are left out. The
    /// query is lazy, so each use sees the requests made so far.
    /// </summary>
    private IEnumerable<string> ResourceRequests => servers.Web.Requests.Select(r => r.Url)
        .Where(u => u.StartsWith(BootFixture.ResUrl, StringComparison.Ordinal)).Select(u => u[BootFixture.ResUrl.Length..]);

    /// <summary>Runs the check for an entry that asks for the given resource version, until it finishes or gives up.</summary>
    private void Check(uint resVersion, int frames = 30)
    {
        // The entry has to be in place before CheckVersion starts. The work itself happens in the
        // stepped frames, so a check that needs more than the given number ends with finishes
        // still at 0.
        VersionManager.version = new Game.Core.Version { resUrl = BootFixture.ResUrl, resVersion = resVersion };
        Versions.CheckVersion(() => finishes++);
        servers.Step(frames);
    }

    [Fact]
    public void ListsAreReadLineByLineAndWrittenBackInTheirOrderWithTheirCarriageReturns()
    {
        using var log = Log.Capture();
        var table = new OrderedMap<string, string>();
        // An entry from before, to show that parsing empties the table first.
        table["stale"] = "gone";
        // Three lines are skipped: the one without a bar, the one with two, and the empty one.
        // "abcVersionNumberdef" counts as VersionNumber, so its 700 is a repeat; for a repeated
        // key the first value stays and a log line is written.
        var text = "VersionNumber|600\r\nresass/a|x\r\nno separator\nx|y|z\n\nabcVersionNumberdef|700\nresass/a|dup\nshare/b.png|2";

        VersionManager.ParseVersionFile(Encoding.ASCII.GetBytes(text), table);

        Assert.Equal(["VersionNumber", "resass/a", "share/b.png"], table.Keys);
        Assert.Equal(["600\r", "x\r", "2"], table.Values);
        Assert.True(log.Contains("有相同的Key VersionNumber"));
        Assert.True(log.Contains("有相同的Key resass/a"));
        // The writer ends each entry with a line feed, so "600\r" comes out as a full Windows line
        // ending again, and the last entry gains the line feed it lacked.
        Assert.Equal("VersionNumber|600\r\nresass/a|x\r\nshare/b.png|2\n", VersionManager.WriteList(table));
    }

    /// <summary>
    /// Characters beyond ASCII are written as their UTF-8 bytes, so 图 becomes %E5%9B%BE. A key that
    /// already holds "%2e%2e" is read as that text and not as dots, and the lone "%E5", which is no
    /// complete character, must survive the round trip too.
    /// </summary>
    [Fact]
    public void KeysBeyondAsciiAreWrittenEscapedAndReadBackAsThemselves()
    {
        var table = new OrderedMap<string, string>();
        VersionManager.ParseVersionFile(Encoding.UTF8.GetBytes("VersionNumber|500\nshare/图标.png|版本1\nshare/%2e%2e.png|1\nshare/😀.png|%E5\n"), table);

        Assert.Equal(["VersionNumber", "share/图标.png", "share/%2e%2e.png", "share/😀.png"], table.Keys);
        Assert.Equal("版本1", table["share/图标.png"]);
        var written = VersionManager.EscapeList(VersionManager.WriteList(table));
        Assert.True(System.Text.Ascii.IsValid(written));
        Assert.Contains("share/%E5%9B%BE%E6%A0%87.png|%E7%89%88%E6%9C%AC1\n", written, StringComparison.Ordinal);

        var again = new OrderedMap<string, string>();
        VersionManager.ParseVersionFile(Encoding.ASCII.GetBytes(written), again);
        Assert.Equal(table.ToList(), again.ToList());
    }

    /// <summary>
    /// The check goes by path segment: "pic..png" passes because its dots are inside a name, while
    /// a segment that is ".", ".." or empty is refused. So are rooted paths, backslashes, colons
    /// and blank keys. A refusal is a null result.
    /// </summary>
    [Theory]
    [InlineData("resass/gui.assetbundle", true)]
    [InlineData("StreamingAssets", true)]
    [InlineData("share/pic..png", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("resass/../../outside.txt", false)]
    [InlineData("resass/./gui.assetbundle", false)]
    [InlineData("resass//gui.assetbundle", false)]
    [InlineData("resass/", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("resass\\..\\..\\x", false)]
    [InlineData("C:/Windows/x.dll", false)]
    [InlineData("file.txt:stream", false)]
    [InlineData("..", false)]
    [InlineData(" ", false)]
    [InlineData("", false)]
    public void OnlyPlainRelativePathsInsideTheDataFolderAreResourcePaths(string key, bool accepted)
    {
        var resolved = VersionManager.ResolveResourceFile(key);

        Assert.Equal(accepted, resolved != null);
        if (resolved != null)
        {
            Assert.Equal(Path.GetFullPath(Downloaded(key)), resolved);
        }
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters. At two bytes each, 127 pieces make 254 and fit
    /// while 128 make 256 and do not; at four bytes each, 63 make 252 and 64 make 256.
    /// </summary>
    [Theory]
    [InlineData("a", 255, true)]
    [InlineData("a", 256, false)]
    [InlineData("\u00e9", 127, true)]
    [InlineData("\u00e9", 128, false)]
    [InlineData("\ud83d\ude00", 63, true)]
    [InlineData("\ud83d\ude00", 64, false)]
    public void ANameLongerThanTheFileSystemTakesIsRefusedAndOneJustWithinIsWritten(string piece, int count, bool accepted)
    {
        var name = string.Concat(Enumerable.Repeat(piece, count));
        // The long name is tried both as the file and as a folder, since the limit holds for each
        // part of a path.
        foreach (var key in new[] { "notes/" + name, name + "/x.bin" })
        {
            var resolved = VersionManager.ResolveResourceFile(key, out var refusal);

            Assert.Equal(accepted, resolved != null);
            if (resolved == null)
            {
                Assert.Equal($"a name in it is longer than {VersionManager.MaxNameBytes} bytes", refusal);
                continue;
            }

            // Its temporary file beside it has a name of its own, so a name as long as the file system takes is written.
            Assert.True(VersionManager.ReplaceLocalRes(Downloaded(key), [7], key));
            Assert.Equal([7], File.ReadAllBytes(resolved));
        }

        Assert.Empty(Directory.EnumerateFiles(servers.DataDir, "*.part", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The entry asks for 500 and the shipped list has 500, so no server list is needed. Nothing
    /// changed, so neither list is written to the data folder.
    /// </summary>
    [Fact]
    public void AShippedListAsNewAsTheEntryAsksForFinishesWithoutAskingTheServer()
    {
        Check(resVersion: 500);

        Assert.Equal(1, finishes);
        Assert.Empty(ResourceRequests);
        Assert.Equal(ShippedKeys, Versions.LatestResVersion.Keys);
        Assert.False(File.Exists(DataFile("LatestVersion.txt")));
        Assert.False(File.Exists(DataFile("UpdateVersion.txt")));
        Assert.Equal("jar:file://" + servers.Host.DataPath + "!/assets/resass/gui.assetbundle", Versions.GetResPath("resass/gui.assetbundle"));
        Assert.Equal(BootFixture.ResUrl + "resass/fx/prefabs/hit.assetbundle", Versions.GetResPath("resass/fx/prefabs/hit.assetbundle"));
    }

    [Fact]
    public void ChangedFilesAreDownloadedOneByOneInListOrderAndThenLoadedFromTheDataFolder()
    {
        using var log = Log.Capture();
        // Of these entries just new.assetbundle and pic.png are fetched. The gui bundle has its
        // shipped value, and the carriage return after it must not count as a change; FileCount
        // and Version.txt are not requested either.
        servers.ServerList = "VersionNumber|501\r\nresass/gui.assetbundle|1\r\nresass/new.assetbundle|n1\r\n"
            + "../escaped.txt|e1\nFileCount|9\nVersion.txt|9\nshare/pic.png|p2\n";
        servers.ServerFiles["resass/new.assetbundle"] = [1, 2, 3];
        servers.ServerFiles["share/pic.png"] = [4, 5];
        // The server does offer this file, so its absence afterwards comes from the refusal and
        // not from a failed request.
        servers.ServerFiles["../escaped.txt"] = [6];

        Check(resVersion: 501);

        Assert.Equal(1, finishes);
        Assert.Equal(["LocalVersion.txt?501", "resass/new.assetbundle?501", "share/pic.png?501"], ResourceRequests);
        Assert.Contains("Updating resource file...", servers.StatusLines);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Downloaded("resass/new.assetbundle")));
        Assert.Equal([4, 5], File.ReadAllBytes(Downloaded("share/pic.png")));

        // The escaping key is refused with a log line and nothing lands next to the data folder.
        Assert.True(log.Contains("Resource list key refused, not a relative path inside the download folder: \"../escaped.txt\""));
        Assert.False(File.Exists(Path.Combine(servers.DataDir, "..", "escaped.txt")));
        Assert.Empty(Directory.EnumerateFiles(servers.DataDir, "*.part", SearchOption.AllDirectories));

        // The lists keep the shipped resource version and gain the downloads, without the carriage returns.
        Assert.Equal("resass/new.assetbundle|n1\nshare/pic.png|p2\n", File.ReadAllText(DataFile("UpdateVersion.txt")));
        // The list stays at version 500 although the server's says 501, so a later check for 501
        // asks the server again.
        var latest = File.ReadAllText(DataFile("LatestVersion.txt"));
        Assert.StartsWith("VersionNumber|500\n", latest, StringComparison.Ordinal);
        Assert.EndsWith(ShippedKeys[^1] + "|1\nresass/new.assetbundle|n1\nshare/pic.png|p2\n", latest, StringComparison.Ordinal);
        Assert.Equal(DownloadUrl("resass/new.assetbundle"), Versions.GetResPath("resass/new.assetbundle"));
        Assert.StartsWith("jar:file://", Versions.GetResPath("resass/gui.assetbundle"), StringComparison.Ordinal);
        // The dots are escaped twice. Decoding "%252E" once gives "%2E" and not a dot, so the
        // address does not climb out of the resource folder.
        Assert.Equal(BootFixture.ResUrl + "%252E%252E/escaped.txt", Versions.GetResPath("../escaped.txt"));
    }

    /// <summary>
    /// What already stands at the key's place in the download folder when the check starts; Plain
    /// means nothing does.
    /// </summary>
    public enum Aim
    {
        Plain,
        ThroughALinkedFolder,
        AtALinkToTheSettings,
        AtAFolder,
    }

    /// <summary>
    /// A null refusal means the key is accepted and written below the download folder, even when it
    /// has the name of a file the client keeps one level up. The other cases expect that reason in
    /// the log and no request for the file.
    /// </summary>
    [Theory]
    [InlineData("settings.json", Aim.Plain, null)]
    [InlineData("LatestVersion.txt", Aim.Plain, null)]
    [InlineData("%2e%2e/settings.json", Aim.Plain, null)]
    [InlineData("a?b#c d.bin", Aim.Plain, null)]
    [InlineData("linked/x.bin", Aim.ThroughALinkedFolder, "it leads through a link")]
    [InlineData("alias.bin", Aim.AtALinkToTheSettings, "it leads through a link")]
    [InlineData("resass", Aim.AtAFolder, "it names a folder, not a file")]
    public void NoKeyReplacesAFileTheClientKeepsOrWritesThroughALink(string key, Aim aim, string? refusal)
    {
        using var log = Log.Capture();
        var settings = DataFile("settings.json");
        File.WriteAllText(settings, "{\"kept\":1}");
        // The target of the linked folder, outside the data folder. It must still be empty after
        // the check, or a write has followed the link.
        var outside = Directory.CreateTempSubdirectory("outside-").FullName;
        var downloads = Downloaded("");
        // The folder has to exist before a link or a subfolder can be made in it.
        Directory.CreateDirectory(downloads);
        switch (aim)
        {
            case Aim.ThroughALinkedFolder:
                Directory.CreateSymbolicLink(Downloaded("linked"), outside);
                break;
            case Aim.AtALinkToTheSettings:
                File.CreateSymbolicLink(Downloaded("alias.bin"), settings);
                break;
            case Aim.AtAFolder:
                Directory.CreateDirectory(Downloaded("resass"));
                break;
        }

        servers.ServerList = "VersionNumber|501\n" + key + "|v1\n";
        servers.ServerFiles[key] = [7, 7];
        try
        {
            Check(resVersion: 501);

            Assert.Equal(1, finishes);
            Assert.Equal("{\"kept\":1}", File.ReadAllText(settings));
            Assert.Empty(Directory.EnumerateFileSystemEntries(outside));

            // Every request stays inside the server's resource folder, however the key is written.
            Assert.All(servers.Web.Requests.Select(r => r.Url).Where(u => u.StartsWith("http://res.test/", StringComparison.Ordinal)),
                u => Assert.StartsWith("/res/", new Uri(u).AbsolutePath, StringComparison.Ordinal));
            if (refusal == null)
            {
                Assert.Equal([7, 7], File.ReadAllBytes(Downloaded(key)));
                Assert.StartsWith("VersionNumber|500\n", File.ReadAllText(DataFile("LatestVersion.txt")), StringComparison.Ordinal);
                Assert.Equal(DownloadUrl(key), Versions.GetResPath(key));
            }
            else
            {
                Assert.True(log.Contains($"Resource list key refused, {refusal}: \"{key}\""));
                // The list is the sole request, so the refusal comes before the download and not
                // at the moment of writing.
                Assert.Equal(["LocalVersion.txt?501"], ResourceRequests);
                Assert.False(Versions.UpdateResVersion.ContainsKey(key));
            }
        }
        finally
        {
            // Runs after a failed assertion too, since this folder is not part of the fixture's
            // data folder.
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// Both kept lists name the old bundle, but its file lies in the data folder and not in the
    /// download folder. The entry is therefore treated as missing and fetched although its value
    /// matches the server's. The bytes tell the copies apart: 1 is the old one, 2 the new one.
    /// </summary>
    [Fact]
    public void DownloadsAnEarlierBuildKeptInTheDataFolderItselfAreFetchedAgainIntoTheDownloadFolder()
    {
        using var log = Log.Capture();
        File.WriteAllText(DataFile("LatestVersion.txt"), "VersionNumber|500\nresass/gui.assetbundle|1\nresass/old.assetbundle|1\n");
        File.WriteAllText(DataFile("UpdateVersion.txt"), "resass/old.assetbundle|1\n");
        Directory.CreateDirectory(DataFile("resass"));
        File.WriteAllBytes(DataFile("resass/old.assetbundle"), [1]);
        servers.ServerList = "VersionNumber|501\nresass/gui.assetbundle|1\nresass/old.assetbundle|1\n";
        servers.ServerFiles["resass/old.assetbundle"] = [2];

        Check(resVersion: 501);

        Assert.Equal(1, finishes);
        Assert.True(log.Contains("1 listed downloads are not in downloads/; they are fetched again."));
        Assert.Equal(["LocalVersion.txt?501", "resass/old.assetbundle?501"], ResourceRequests);
        Assert.Equal([2], File.ReadAllBytes(Downloaded("resass/old.assetbundle")));
        Assert.Equal(DownloadUrl("resass/old.assetbundle"), Versions.GetResPath("resass/old.assetbundle"));

        // The old copy is left where it was: its place came from a list, and nothing is deleted on a list's word.
        Assert.Equal([1], File.ReadAllBytes(DataFile("resass/old.assetbundle")));
    }

    [Fact]
    public void AFailedDownloadStopsOnARetryNoticeListingOnlyTheFilesWrittenAndTheRetryFinishes()
    {
        using var log = Log.Capture();
        servers.ServerList = "VersionNumber|501\nresass/a.assetbundle|a1\nresass/b.assetbundle|b1\n";
        servers.ServerFiles["resass/a.assetbundle"] = [1];
        servers.ServerFiles["resass/b.assetbundle"] = [2];
        // Makes the request for b fail after a, listed before it, has been written.
        servers.FailingFiles.Add("resass/b.assetbundle");

        Check(resVersion: 501);

        Assert.Equal(0, finishes);
        Assert.True(log.Contains("Cannot connect to destination host " + BootFixture.ResUrl + "resass/b.assetbundle?501"));
        Assert.Equal(DownloadUrl("resass/a.assetbundle"), Versions.GetResPath("resass/a.assetbundle"));
        Assert.Equal(BootFixture.ResUrl + "resass/b.assetbundle", Versions.GetResPath("resass/b.assetbundle"));
        // At this point the finished download is known in memory, which is how GetResPath finds a,
        // but UpdateVersion.txt has not been written yet. It appears once the retry completes.
        Assert.False(File.Exists(DataFile("UpdateVersion.txt")));
        var notice = Loading.Instance!.noticeView;
        Assert.True(notice.isShowing);
        Assert.Equal(("Network Error", "Tap to close"), (notice.noticeTxt.Text, notice.btnTxt.Text));
        Assert.Equal("Network Error", Loading.Instance.StatusText);

        // The server has to work again before the click, because the click starts the retry.
        servers.FailingFiles.Clear();
        Assert.True(notice.Node.FindDeep("btn")!.GetComponent<Button>()!.Click());
        servers.Step(30);

        Assert.Equal(1, finishes);
        Assert.False(notice.isShowing);
        Assert.Equal([2], File.ReadAllBytes(Downloaded("resass/b.assetbundle")));
        Assert.Equal("resass/a.assetbundle|a1\nresass/b.assetbundle|b1\n", File.ReadAllText(DataFile("UpdateVersion.txt")));
    }

    /// <summary>
    /// The callback itself fails on its first call, so the exception arises inside a step of the
    /// check. It must end in the log and on the notice instead of leaving through Step. Two calls
    /// in all show that the retry ran to the finish again.
    /// </summary>
    [Fact]
    public void AStepOfTheCheckThatThrowsStopsOnTheRetryNoticeAndTheRetryRunsTheCheckAgain()
    {
        using var log = Log.Capture();
        var calls = 0;
        VersionManager.version = new Game.Core.Version { resUrl = BootFixture.ResUrl, resVersion = 500 };
        Versions.CheckVersion(() =>
        {
            if (++calls == 1)
            {
                throw new InvalidOperationException("broken finish");
            }
        });
        servers.Step(30);

        Assert.True(log.Contains("Resource update step at "));
        Assert.True(log.Contains("InvalidOperationException: broken finish"));
        var notice = Loading.Instance!.noticeView;
        Assert.True(notice.isShowing);
        Assert.True(notice.Node.FindDeep("btn")!.GetComponent<Button>()!.Click());
        servers.Step(30);
        Assert.Equal(2, calls);
        Assert.False(notice.isShowing);
    }

    /// <summary>
    /// 499 is below the shipped 500, so the kept list gives way together with its list of
    /// downloads. The old bundle, no longer known on the device, then resolves to the server's
    /// address.
    /// </summary>
    [Fact]
    public void AListOnTheDeviceWithAnOldResourceVersionIsDroppedForTheShippedOne()
    {
        File.WriteAllText(DataFile("LatestVersion.txt"), "VersionNumber|499\nresass/old.assetbundle|1\n");
        File.WriteAllText(DataFile("UpdateVersion.txt"), "resass/old.assetbundle|1\n");

        Check(resVersion: 500);

        Assert.Equal(1, finishes);
        Assert.False(File.Exists(DataFile("UpdateVersion.txt")));
        Assert.Equal(ShippedKeys, Versions.LatestResVersion.Keys);
        Assert.Equal(BootFixture.ResUrl + "resass/old.assetbundle", Versions.GetResPath("resass/old.assetbundle"));
    }

    /// <summary>
    /// Written lists end in a line feed, so a kept one without it, or an empty one, counts as cut
    /// short. The other cases break the version line: a number above 500, no such line, two of
    /// them, or text that is not a number.
    /// </summary>
    [Theory]
    [InlineData("VersionNumber|500\nresass/gui.assetbundle|1\nresass/old.asse", "cut short")]
    [InlineData("", "cut short")]
    [InlineData("VersionNumber|999999\nresass/old.assetbundle|1\n", "above the resource version 500")]
    [InlineData("resass/old.assetbundle|1\n", "0 \"VersionNumber\" lines")]
    [InlineData("VersionNumber|500\nresass/old.assetbundle|1\nVersionNumber|500\n", "2 \"VersionNumber\" lines")]
    [InlineData("VersionNumber|5x\nresass/old.assetbundle|1\n", "not a number")]
    public void AListOnTheDeviceThatCannotBeTrustedIsSetAsideAndTheCheckRunsFromTheShippedList(string kept, string fault)
    {
        using var log = Log.Capture();
        File.WriteAllText(DataFile("LatestVersion.txt"), kept);
        File.WriteAllText(DataFile("UpdateVersion.txt"), "resass/old.assetbundle|1\n");

        Check(resVersion: 500);

        Assert.Equal(1, finishes);
        Assert.True(log.Contains(fault), fault);
        Assert.False(File.Exists(DataFile("LatestVersion.txt")));
        // The rejected list is kept unchanged under another name, while the list of downloads is
        // removed.
        Assert.Equal(kept, File.ReadAllText(DataFile("LatestVersion.txt" + VersionManager.SetAsideSuffix)));
        Assert.False(File.Exists(DataFile("UpdateVersion.txt")));
        Assert.Equal(ShippedKeys, Versions.LatestResVersion.Keys);
        Assert.Equal(BootFixture.ResUrl + "resass/old.assetbundle", Versions.GetResPath("resass/old.assetbundle"));
    }

    [Fact]
    public void ATrustedListOnTheDeviceKeepsItsDownloadsAndACheckWithNothingChangedWritesNothing()
    {
        File.WriteAllText(DataFile("LatestVersion.txt"), "VersionNumber|500\nresass/gui.assetbundle|1\nresass/old.assetbundle|1\n");
        File.WriteAllText(DataFile("UpdateVersion.txt"), "resass/old.assetbundle|1\n");
        Directory.CreateDirectory(Path.GetDirectoryName(Downloaded("resass/old.assetbundle"))!);
        File.WriteAllBytes(Downloaded("resass/old.assetbundle"), [9]);
        // Taken before the check, so an equal time afterwards shows that the file was not written
        // again, even with the same content.
        var written = File.GetLastWriteTimeUtc(DataFile("LatestVersion.txt"));
        // The carriage return after gui's value must not count as a change. With both values equal
        // to the kept ones, the check asks for the list and downloads nothing.
        servers.ServerList = "VersionNumber|501\nresass/gui.assetbundle|1\r\nresass/old.assetbundle|1\n";

        Check(resVersion: 501);

        Assert.Equal(1, finishes);
        Assert.Equal(["LocalVersion.txt?501"], ResourceRequests);
        Assert.Equal(DownloadUrl("resass/old.assetbundle"), Versions.GetResPath("resass/old.assetbundle"));
        Assert.Equal(written, File.GetLastWriteTimeUtc(DataFile("LatestVersion.txt")));
        Assert.Equal("resass/old.assetbundle|1\n", File.ReadAllText(DataFile("UpdateVersion.txt")));
    }

    /// <summary>
    /// The entry asks for version 1, the lowest above zero, and the server is still asked, so a
    /// list without the line ranks below that. Its gui entry matches the server's, which leaves
    /// nothing to download.
    /// </summary>
    [Fact]
    public void AListWithoutAResourceVersionCountsAsOld()
    {
        using var log = Log.Capture();
        servers.Ship("LocalVersion.txt", Encoding.ASCII.GetBytes("resass/gui.assetbundle|1\n"));
        servers.ServerList = "VersionNumber|1\nresass/gui.assetbundle|1\n";

        Check(resVersion: 1);

        Assert.Equal(1, finishes);
        Assert.True(log.Contains("no readable \"VersionNumber\" line"));
        Assert.Equal(["LocalVersion.txt?1"], ResourceRequests);
    }
}
