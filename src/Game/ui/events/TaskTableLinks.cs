using System.Globalization;
using Game.Config;

namespace Game.UI.Events;

/// <summary>What the task reporters match against: the daily tasks' <c>ParaValue1</c> and the fun tasks'
/// <c>ParaValue2</c> are "|" lists of whole numbers, every operation rule's <c>ParaValue3</c> is one whole number and
/// every rule id of an operation's <c>RuleGroup</c> has its row.</summary>
/// <remarks>Checked once the whole configuration is read: a reporter runs inside logic frames and must neither
/// throw nor stop a frame over a bad row.</remarks>
public static class TaskTableLinks
{
    /// <summary>The first broken row, or null.</summary>
    public static TableReadException? Check() =>
        CheckLists("DailyTask", "ParaValue1", DailyTaskCFG.items, static r => r.ParaValue1)
        ?? CheckLists("ZQWeeklyEvent", "ParaValue2", ZQWeeklyEventCFG.items, static r => r.ParaValue2)
        ?? CheckRules()
        ?? CheckRuleGroups();

    private static TableReadException? CheckLists<TVo>(string table, string field, OrderedMap<string, TVo> items, Func<TVo, string> list)
    {
        var index = 0;
        foreach (var (_, row) in items)
        {
            foreach (var entry in TableText.Entries(list(row), '|'))
            {
                if (!IsWhole(entry))
                {
                    return new TableReadException(table, index, items.Count, field, $"the entry \"{entry}\" is not a whole number from 0 to 4294967295");
                }
            }

            index++;
        }

        return null;
    }

    private static TableReadException? CheckRules()
    {
        var index = 0;
        foreach (var (_, row) in OperationTypeCFG.items)
        {
            if (!IsWhole(row.ParaValue3))
            {
                return new TableReadException("OperationType", index, OperationTypeCFG.items.Count, "ParaValue3", $"\"{row.ParaValue3}\" is not a whole number from 0 to 4294967295");
            }

            index++;
        }

        return null;
    }

    private static TableReadException? CheckRuleGroups()
    {
        var index = 0;
        foreach (var (_, row) in OperationCFG.items)
        {
            foreach (var ruleId in TableText.Entries(row.RuleGroup, '|'))
            {
                if (!OperationTypeCFG.items.ContainsKey(ruleId))
                {
                    return new TableReadException("Operation", index, OperationCFG.items.Count, "RuleGroup", $"names rule \"{ruleId}\", which has no row in the table OperationType");
                }
            }

            index++;
        }

        return null;
    }

    private static bool IsWhole(string text) =>
        uint.TryParse(text.AsSpan().Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out _);
}
