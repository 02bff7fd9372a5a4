using System.Globalization;
using System.Text;
using Engine;

namespace Game.Config;

/// <summary>Fixed names shared by the configuration and the ads code.</summary>
public static class ConfigData
{
    /// <summary>Placement name of the rewarded-video ads.</summary>
    public const string AdsPlacementId = "rewardedVideo";
}

/// <summary>The registry of the 92 table readers, by table name in load order, and the pass that reads them all.</summary>
/// <remarks>Main thread only.</remarks>
public static class CfgFiles
{
    /// <summary>Table name to reader, in registration order (the order of the loading pass).</summary>
    public static readonly OrderedMap<string, BaseCFG> files = new();

    // The registration order is the load order; each reader names its table.
    private static readonly Func<BaseCFG>[] Registry =
    [
        () => AccessoryCFG.Instance,
        () => ActivityCFG.Instance,
        () => ActivityCompensateCFG.Instance,
        () => ActivityMutiBattleMailCFG.Instance,
        () => ActorCFG.Instance,
        () => AltarCFG.Instance,
        () => AttributeConflictCFG.Instance,
        () => AudioCFG.Instance,
        () => AutoMailCFG.Instance,
        () => BlackShopCFG.Instance,
        () => BlessCFG.Instance,
        () => BlessBuffCFG.Instance,
        () => BuffCFG.Instance,
        () => BuffAttributeCFG.Instance,
        () => BuffConflictCFG.Instance,
        () => ChargeCFG.Instance,
        () => ChargeNameCFG.Instance,
        () => ChestConfigCFG.Instance,
        () => ChestSlotCFG.Instance,
        () => CreditsCFG.Instance,
        () => DailyCheckInMailCFG.Instance,
        () => DailySignCFG.Instance,
        () => DailyTaskCFG.Instance,
        () => DailyTaskRewardCFG.Instance,
        () => DailyTaskSlotCFG.Instance,
        () => DailyTaskWeeklyRewardCFG.Instance,
        () => DefaultDataCFG.Instance,
        () => DressCFG.Instance,
        () => DropCFG.Instance,
        () => DropLevelCFG.Instance,
        () => VorlithLevelCFG.Instance,
        () => ElementSortCFG.Instance,
        () => EmojiCFG.Instance,
        () => EnvironmentCFG.Instance,
        () => EquipSlotCFG.Instance,
        () => ExpCFG.Instance,
        () => ExpRewardCFG.Instance,
        () => FeedbackServerCFG.Instance,
        () => FirstChargeCFG.Instance,
        () => FunctionLockCFG.Instance,
        () => GameTipCFG.Instance,
        () => GiftCFG.Instance,
        () => HeroNameCFG.Instance,
        () => HonorCFG.Instance,
        () => ItemCFG.Instance,
        () => ItemUseCFG.Instance,
        () => LanguageCFG.Instance,
        () => LevelCFG.Instance,
        () => LevelRewardCFG.Instance,
        () => MailLanguageServerCFG.Instance,
        () => MonsterBookCFG.Instance,
        () => MonsterGroupCFG.Instance,
        () => MultiBattleKillLootCFG.Instance,
        () => MutiModeConfigCFG.Instance,
        () => NewspaperCFG.Instance,
        () => NpcCFG.Instance,
        () => OperationCFG.Instance,
        () => OperationShopCFG.Instance,
        () => OperationTypeCFG.Instance,
        () => OptionalBoxCFG.Instance,
        () => OptionalRebateCFG.Instance,
        () => ParameterCFG.Instance,
        () => PlayerCFG.Instance,
        () => PlayerTalentCFG.Instance,
        () => RankRewardCFG.Instance,
        () => SceneCFG.Instance,
        () => SceneItemParameterCFG.Instance,
        () => SharePicListCFG.Instance,
        () => ShopCFG.Instance,
        () => SkillCFG.Instance,
        () => SkillLevelCFG.Instance,
        () => SkillRecipeCFG.Instance,
        () => StoryAdRewardCFG.Instance,
        () => StoryLevelCFG.Instance,
        () => StoryPieceCFG.Instance,
        () => StoryPieceGroupCFG.Instance,
        () => StoryPieceGroupBoxCFG.Instance,
        () => StoryPieceShowCFG.Instance,
        () => StoryWorldLevelCFG.Instance,
        () => StoryWorldMapResCFG.Instance,
        () => TalentMainCFG.Instance,
        () => TalentPageCFG.Instance,
        () => TalentPointCFG.Instance,
        () => TalentTreeCFG.Instance,
        () => TaskCFG.Instance,
        () => ZQEventNewUserCFG.Instance,
        () => ZQEventUserCallBackCFG.Instance,
        () => ZQWeeklyEventCFG.Instance,
        () => WorldCFG.Instance,
        () => WorldBossCFG.Instance,
        () => WorldLevelCFG.Instance,
        () => WorldMapResCFG.Instance,
    ];

    // Cross-table checks run after a complete read, in the order added; each returns the first broken link or null.
    // The links are the business of the families that read them (buffs, damage, skill objects, tasks, monsters), a
    // layer above the tables, so those families add their checks (startup/BaseLayerHooks.cs) instead of the registry
    // naming them.
    private static readonly List<Func<TableReadException?>> LinkChecks = [];

    /// <summary>The cross-table checks in the order they run.</summary>
    internal static IReadOnlyList<Func<TableReadException?>> LinkCheckOrder => LinkChecks;

    /// <summary>Adds a cross-table check to run after every complete read, after those added before it; adding the
    /// same check again changes nothing. Not emptied by a static reset: the checks belong to the code, not to a run.</summary>
    internal static void AddLinkCheck(Func<TableReadException?> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (!LinkChecks.Contains(check))
        {
            LinkChecks.Add(check);
        }
    }

    /// <summary>Every table's reader, in load order.</summary>
    public static IEnumerable<BaseCFG> Readers => Registry.Select(reader => reader());

    /// <summary>Registers every table under its name; registering again replaces the entries, so there stay 92.</summary>
    public static void Init()
    {
        foreach (var reader in Readers)
        {
            files[reader.Name] = reader;
        }
    }

    /// <summary>Reads every registered table, in registration order, from "&lt;Table&gt;.bytes" as given by <paramref name="bytesOf"/>.</summary>
    /// <param name="bytesOf">The bytes of one file of the configuration bundle by file name, or null when it is missing.</param>
    /// <returns>
    /// Success when all tables were read. On the first fault the pass stops, every table is emptied again (the client
    /// never runs on half-read tables), the fault is logged with the table, the record index and the reason, and the
    /// result carries the same; the caller must not go on as if the configuration were there.
    /// </returns>
    public static TablePassResult ReadAll(Func<string, byte[]?> bytesOf)
    {
        ArgumentNullException.ThrowIfNull(bytesOf);
        try
        {
            return ReadEach(bytesOf);
        }
        finally
        {
            TextPool.Release();
        }
    }

    private static TablePassResult ReadEach(Func<string, byte[]?> bytesOf)
    {
        if (files.Count == 0)
        {
            Init();
        }

        ClearTables();
        var rows = 0;
        foreach (var (name, reader) in files)
        {
            var file = name + ".bytes";
            byte[]? bytes;
            try
            {
                bytes = bytesOf(file);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return Fail(name, -1, null, $"{file} could not be taken from the configuration bundle: {e.Message}");
            }

            if (bytes == null)
            {
                return Fail(name, -1, null, $"{file} is missing from the configuration bundle");
            }

            try
            {
                using var memory = new MemoryStream(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);
                using var binary = new BinaryReader(memory, Encoding.UTF8);
                reader.Read(binary);
            }
            catch (TableReadException e)
            {
                return Fail(name, e.RecordIndex, e.Field, e.Message) with { Reason = e.Reason, EarlierRecordIndex = e.EarlierRecordIndex };
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return Fail(name, -1, null, $"{file}: {e.GetType().Name}: {e.Message}");
            }

            rows += reader.Count;
        }

        // Links between tables, once every table is in.
        foreach (var check in LinkChecks)
        {
            if (check() is { } broken)
            {
                return Fail(broken.Table, broken.RecordIndex, broken.Field, broken.Message) with { Reason = broken.Reason };
            }
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Configuration read: {files.Count} tables, {rows} rows."));
        return new TablePassResult(true, files.Count, rows, null, -1, null, "");
    }

    private static TablePassResult Fail(string table, int recordIndex, string? field, string message)
    {
        ClearTables();
        Log.Error("Configuration could not be read: " + message);
        return new TablePassResult(false, 0, 0, table, recordIndex, field, message) { Reason = message };
    }

    private static void ClearTables()
    {
        foreach (var (_, reader) in files)
        {
            reader.Clear();
        }
    }

    [ResetStatics]
    private static void Reset() => files.Clear();
}

/// <summary>Outcome of the table pass: every table read, or the first fault with its table, record index and reason.</summary>
/// <param name="Success">True when every registered table was read.</param>
/// <param name="Tables">Tables read (all of them on success, 0 after a failure, which empties them again).</param>
/// <param name="Rows">Rows read over all tables.</param>
/// <param name="Table">The table at fault, or null.</param>
/// <param name="RecordIndex">The record index at fault from 0, or -1 when the fault is not in a record.</param>
/// <param name="Field">The field at fault, "key" for a repeated key, or null.</param>
/// <param name="Message">The whole fault as logged; empty on success.</param>
public sealed record TablePassResult(bool Success, int Tables, int Rows, string? Table, int RecordIndex, string? Field, string Message)
{
    /// <summary>The fault without its place (the message names the table, record and field too); empty on success.</summary>
    public string Reason { get; init; } = "";

    /// <summary>For a repeated key, the index of the record that has the key first; -1 otherwise.</summary>
    public int EarlierRecordIndex { get; init; } = -1;
}
