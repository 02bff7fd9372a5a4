using System.Text.Json;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Core;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Kept purchase reports that were damaged on the device, or whose settings file was: what the login answer
/// still does with them, and that nothing of them is lost for good.</summary>
public sealed class PurchaseStoreTests : NetTest
{
    private const string Android1 = """{"Store":"Android","ProductId":"gems.small","Receipt":"data-1","Signature":"sig-1","OrderId":"4711_a_100001"}""";
    private const string Ios2 = """{"Store":"Ios","ProductId":"gems.big","Receipt":"receipt-2","Signature":"","OrderId":"4711_b_100002"}""";

    public PurchaseStoreTests()
    {
        new RecordingPlatform().Install();
        ChargeCFG.items.Add(TableKey.Of(11u), new ChargeVo { ShopId = 11, AndroidId = "gems.small", Price = 4.99f, Num = 60 });
        InLoginScene = false;
        VersionManager.version.superAccounts.Add("4711");
    }

    private string[] ResentOrders => [.. Sent.Select(s => s.Message switch
    {
        GooglePaySuccess g => g.OrderId,
        IAPPaySuccess i => i.OrderId,
        _ => null,
    }).OfType<string>()];

    private string[] KeptAside => Host.Settings.HasKey(PurchaseStore.UnreadableKey)
        ? JsonSerializer.Deserialize<string[]>(Host.Settings.GetString(PurchaseStore.UnreadableKey))!
        : [];

    public static TheoryData<string, string> DamagedEntries() => new()
    {
        { "null", "null" },
        { "a number", "5" },
        { "a text", "\"gems\"" },
        { "a null field", """{"Store":"Android","ProductId":null,"Receipt":"r","Signature":"s","OrderId":"o"}""" },
        { "a field of another type", """{"Store":"Android","ProductId":7,"Receipt":"r","Signature":"s","OrderId":"o"}""" },
        { "an unknown store", """{"Store":"Elsewhere","ProductId":"p","Receipt":"r","Signature":"s","OrderId":"o"}""" },
        { "no order id", """{"Store":"Ios","ProductId":"p","Receipt":"r"}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ADamagedEntryIsDroppedWithAWarningAndTheLoginAnswerResendsTheRestAndGoesOn(string kind, string entry)
    {
        Host.Settings.SetString(PurchaseStore.Key, $"[{entry},{Android1},{entry},{Ios2}]");
        using var capture = Log.Capture();

        LogIn();

        Assert.Equal(["4711_a_100001", "4711_b_100002"], ResentOrders);
        Assert.True(NetProxy.isSuper, "the login answer went on past the resend with " + kind);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("PurchaseStore", StringComparison.Ordinal));
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);

        // Rewritten clean, and what could not be read is kept aside, not lost (a null entry holds nothing).
        Assert.Equal(["4711_a_100001", "4711_b_100002"], JsonSerializer.Deserialize<PendingPurchase[]>(Host.Settings.GetString(PurchaseStore.Key))!.Select(p => p.OrderId));
        Assert.Equal(entry == "null" ? [] : [entry, entry], KeptAside);
        Sent.Clear();
        LogIn();
        Assert.Equal(2, ResentOrders.Length);
    }

    [Fact]
    public void AKeptRecordThatIsNoListIsKeptAsideAndANewPurchaseDoesNotReplaceIt()
    {
        Host.Settings.SetString(PurchaseStore.Key, "{not a list");
        Host.Settings.SetString(PurchaseStore.UnreadableKey, JsonSerializer.Serialize(new[] { "older" }));

        LogIn();
        SDKManager.Instance!.PaySuccessAndroid("gems.small#####data#####sig");

        Assert.True(NetProxy.isSuper);
        Assert.Single(PurchaseStore.Load());
        Assert.Equal(["older", "{not a list"], KeptAside);
    }

    /// <summary>What stands before the kept reports in a settings file too large to read.</summary>
    public enum Crowd
    {
        /// <summary>One entry just under half the bound, the report, then an overgrown entry.</summary>
        OneEntryJustUnderHalfTheBound,

        /// <summary>600 entries of 1.7 KiB, then the report.</summary>
        SixHundredEntriesOf1_7KiB,

        /// <summary>Nothing: the report, then an overgrown entry.</summary>
        Nothing,
    }

    /// <summary>What the first start's folder refuses.</summary>
    public enum Refusal
    {
        None,
        ReadOnlyFolder,
        FullDisk,
    }

    private const string Order1 = "4711_a_100001";

    private string SettingsPath => Path.Combine(Host.PersistentDataPath, DeviceSettings.FileName);

    private static string Oversized(Crowd crowd)
    {
        var reports = "\"" + PurchaseStore.Key + "\": " + JsonSerializer.Serialize("[" + Android1 + "]");
        return crowd switch
        {
            Crowd.OneEntryJustUnderHalfTheBound => "{\"NoticeRead\": \"" + new string('1', (int)(DeviceSettings.MaxFileBytes / 2) - 64) + "\",\n"
                + reports + ",\n\"Overgrown\": \"" + new string('2', 600 << 10) + "\"}",
            Crowd.Nothing => "{" + reports + ",\n\"Overgrown\": \"" + new string('2', 1100 << 10) + "\"}",
            _ => "{" + string.Concat(Enumerable.Range(0, 600).Select(i => $"\"Entry{i:D3}\": \"{new string('3', 1741)}\",\n")) + reports + "}",
        };
    }

    private readonly List<CoreHost> starts = [];

    /// <summary>A later start of the program on the same data folder: a host of its own, whose settings are read from
    /// the folder again; the game's statics go on (a host that shut down would end every singleton).</summary>
    private EngineHost Start(Refusal refusal = Refusal.None)
    {
        var start = new CoreHost(dataDir: Host.PersistentDataPath, settingsFiles: refusal == Refusal.None ? null : new RefusingFiles(refusal));
        starts.Add(start);
        return start.Host;
    }

    public override void Dispose()
    {
        foreach (var start in starts)
        {
            start.Dispose();
        }

        base.Dispose();
    }

    /// <summary>How often the login answer said it sent the report of the order again.</summary>
    private int LogInAndCountSentAgain(string order)
    {
        using var capture = Log.Capture();
        LogIn();
        return capture.Entries.Count(e => e.Message == $"Purchase report of order {order} sent again.");
    }

    public static TheoryData<Crowd, Refusal> OversizedFiles() => new()
    {
        { Crowd.OneEntryJustUnderHalfTheBound, Refusal.None },
        { Crowd.SixHundredEntriesOf1_7KiB, Refusal.None },
        { Crowd.SixHundredEntriesOf1_7KiB, Refusal.ReadOnlyFolder },
        { Crowd.Nothing, Refusal.FullDisk },
    };

    [Theory]
    [MemberData(nameof(OversizedFiles))]
    public void AReportInASettingsFileTooLargeToReadIsSentAgainUntilItsAnswerWhateverStandsBeforeIt(Crowd crowd, Refusal firstStart)
    {
        var text = Oversized(crowd);
        Assert.True(text.Length > DeviceSettings.MaxFileBytes);
        File.WriteAllText(SettingsPath, text);

        if (firstStart != Refusal.None)
        {
            // A start that can keep nothing: the report goes once, and the file it came from still holds it.
            Start(firstStart);
            Assert.Equal(1, LogInAndCountSentAgain(Order1));

            var stillThere = firstStart == Refusal.ReadOnlyFolder ? SettingsPath : SettingsPath + DeviceSettings.UnreadableSuffix + DeviceSettings.ReadBackPendingSuffix;
            Assert.Equal(text, File.ReadAllText(stillThere));
        }

        // A start with room: the report goes (again, as no answer could be kept) and its answer is kept.
        Start();
        Assert.Equal(1, LogInAndCountSentAgain(Order1));
        Deliver(MsgHead.MsgIdS2CNotifyPayResponse, new PaySuccessResponse { IsSuccess = true, ProductId = "gems.small", OrderId = Order1 });
        Assert.Empty(PurchaseStore.Load());

        // Answered: no later start sends it, and the file set aside keeps everything it held.
        for (var i = 0; i < 2; i++)
        {
            Start();
            Assert.Equal(0, LogInAndCountSentAgain(Order1));
        }

        Assert.Equal(text, File.ReadAllText(SettingsPath + DeviceSettings.UnreadableSuffix));
        Assert.Equal([DeviceSettings.FileName, DeviceSettings.FileName + DeviceSettings.UnreadableSuffix],
            Directory.GetFileSystemEntries(Host.PersistentDataPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AFolderAtTheTemporaryNameOfTheSettingsStaysAndAReportStillReachesTheNextStart()
    {
        var temp = SettingsPath + DeviceSettings.TempSuffix;
        Directory.CreateDirectory(temp);
        File.WriteAllText(Path.Combine(temp, "left"), "not the settings' own");
        string order;
        using (var capture = Log.Capture())
        {
            var start = Start();
            LogIn();
            SDKManager.Instance!.PaySuccessAndroid("gems.small#####data-3#####sig-3");
            order = Assert.Single(PurchaseStore.Load()).OrderId;
            start.Settings.SetInt("isSoundEffect", 1);

            Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
            Assert.Single(capture.Entries, e => e.Message.Contains(DeviceSettings.FileName + DeviceSettings.TempSuffix + " is taken", StringComparison.Ordinal));
        }

        Assert.Equal(1, Start().Settings.GetInt("isSoundEffect"));
        Assert.Equal(1, LogInAndCountSentAgain(order));

        Assert.Equal("not the settings' own", File.ReadAllText(Path.Combine(temp, "left")));
        Assert.False(File.Exists(temp + ".1"));
    }

    /// <summary>A folder that refuses every change (read-only), or a full disk, where a file can be moved or removed
    /// but no bytes fit: what a test running with every right cannot make of a real folder.</summary>
    private sealed class RefusingFiles(Refusal refusal) : DeviceSettingsFiles
    {
        public override void WriteAllText(string path, string text)
        {
            Refuse(path);
            File.WriteAllText(path, "");
            throw new IOException($"No space left on device : '{path}'");
        }

        public override void Move(string source, string destination, bool overwrite)
        {
            Refuse(source);
            base.Move(source, destination, overwrite);
        }

        public override void Delete(string path)
        {
            if (File.Exists(path) || Directory.Exists(path))
            {
                Refuse(path);
            }

            base.Delete(path);
        }

        private void Refuse(string path)
        {
            if (refusal == Refusal.ReadOnlyFolder)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            }
        }
    }
}
