using System.Reflection;
using Game.Config;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>One handled answer: the profile before, the serialised message, and what must hold afterwards.</summary>
public sealed record AnswerCase(
    MsgHead Id,
    IMessage Message,
    Action<GameInfo> Check,
    string[] Events,
    string[]? Calls = null,
    Action<GameInfo>? Setup = null,
    Action<List<EventData>>? Payloads = null);

/// <summary>Base of the answer tables: a logged-in town session over small tables; every event name is recorded.</summary>
public abstract class ProfilePatchTest : NetTest
{
    protected ProfilePatchTest()
    {
        Listen([.. typeof(EventType).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!)]);
        AudioCFG.items.Add("2130", new AudioVo { Id = 2130, Value = "unlock_done" });
        AudioCFG.items.Add("2131", new AudioVo { Id = 2131, Value = "unlock_start" });
        AudioCFG.items.Add("2132", new AudioVo { Id = 2132, Value = "equip" });
        Item(101, type: 4);
        Item(20001, type: 20);
        Item(500, type: 5, param: "1_3||2_5");
        InLoginScene = false;
        LogIn(Start());
        Calls.Clear();
        Drain();
        Events.Clear();
    }

    /// <summary>The profile every case starts from.</summary>
    protected static GameInfo Start()
    {
        var profile = Profile();
        profile.ElementEnergy = 30;
        var hero = new ActorEquip { RoleId = 3 };
        hero.EquipSlot.Add(new EquipSlot { Slot = 0, LockType = LockType.Unlocked });
        hero.EquipSlot.Add(new EquipSlot { Slot = 1, LockType = LockType.Locked });
        profile.ActorEquip.Add(hero);
        profile.UnlockActors.Add(3);
        return profile;
    }

    /// <summary>The case's check, then the granted accessory: its grant reached the profile mirror as an unlock.</summary>
    protected static Action<GameInfo> Unlocks(uint accessory, Action<GameInfo>? check = null) => p =>
    {
        check?.Invoke(p);
        Assert.Contains(accessory, p.UnlockItems);
    };

    protected static void Item(uint id, uint type, string param = "") =>
        ItemCFG.items.Add(TableKey.Of(id), new ItemVo { Id = id, Type = type, ParamValue = param });

    /// <summary>Runs one case through the real dispatcher and checks the profile, the events and the calls.</summary>
    protected void Run(AnswerCase c)
    {
        var profile = NetProxy.gameInfo!;
        c.Setup?.Invoke(profile);

        Deliver(c.Id, c.Message);

        c.Check(profile);
        Assert.Equal(c.Events, Drain());
        if (c.Calls != null)
        {
            Assert.Equal(c.Calls, Calls);
        }

        c.Payloads?.Invoke(Events);
    }

    /// <summary>Runs a refused answer and checks that it changed nothing and raised nothing (but its named reaction).</summary>
    protected void RunRefused(MsgHead id, IMessage message, params string[] reaction)
    {
        var before = NetProxy.gameInfo!.Clone();
        var activities = NetProxy.activities.Select(a => a.Clone()).ToList();

        Deliver(id, message);

        Assert.Equal(before, NetProxy.gameInfo);
        Assert.Equal(activities, NetProxy.activities);
        Assert.Equal(reaction, Drain());
        Assert.Empty(Calls);
    }

    protected static TheoryData<string> Names(IReadOnlyDictionary<string, AnswerCase> cases) => [.. cases.Keys];
}
