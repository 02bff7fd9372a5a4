using Game.Core;
using Game.Dungeon;

namespace Game.Tests.Core;

/// <summary>The bus's debug check of what an event carries: the record its readers expect, never a positional array.</summary>
public sealed class EventPayloadTests
{
    public static TheoryData<string, object?, bool> Payloads() => new()
    {
        { EventType.ShowMsg, new ShowMsgData("hello"), true },
        { EventType.ShowMoneyMsg, new ShowMsgData("+5", ShowMsgColorType.Gold), true },
        { EventType.UpdateBackFlowView, 3u, true },
        { EventType.ShowMsg, null, true }, // an event may carry nothing
        { EventType.UpdateMoney, 12, true }, // events without a record carry what they carry
        { EventType.ShowMsg, "hello", false },
        { EventType.ShowMsg, new object[] { "hello", ShowMsgColorType.Normal }, false },
        { EventType.UpdateMoney, new object?[] { 1, 2 }, false },
        { EventType.UpdateBossHp, new ShowMsgData("x"), false },

        // Payloads that are types of the simulation, which the layer above adds to the check when the assembly loads.
        { EventType.UpdateMainDoorStatus, new MainDoorStatusData(DoorType.KillAllMonster, true), true },
        { EventType.UpdateMainDoorStatus, new ShowMsgData("x"), false },
        { EventType.World7Shake, new ShowMsgData("x"), false },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void APayloadIsTheRecordOfItsEvent(string type, object? data, bool fits)
    {
        var error = EventPayloads.Check(type, data);
        Assert.Equal(fits, error == null);
        if (error != null)
        {
            Assert.Contains(type, error, StringComparison.Ordinal);
        }
    }
}
