using System.Reflection;
using Game.Battle;
using Game.Config;
using Game.Tests.Layering;
using Mono.Cecil;
using Mono.Cecil.Cil;
using static Game.Tests.Battle.BuffFixture;

namespace Game.Tests.Battle;

/// <summary>The look-up of a held buff by kind against a plain walk of the slots, whatever changed the buffs.</summary>
public sealed class BuffKindLookupTests : GameTest
{
    // Kinds in pairs 64 apart (and one 128 apart), so that kinds folded onto one bit are asked of actors holding the
    // other; 999 is held by nobody.
    private static readonly uint[] Kinds =
    [
        (uint)BuffType.Sleep, (uint)BuffType.BecomeBigOrSmall,
        (uint)BuffType.Frozen, (uint)BuffType.CanotAddBuff,
        (uint)BuffType.Wet, (uint)BuffType.Wet + 64, (uint)BuffType.Wet + 128,
        (uint)BuffType.AddSpeed, 999,
    ];

    private static BuffDataVo? Walked(ActorBase actor, uint kind)
    {
        foreach (var entry in actor.battleData.buffValues)
        {
            if (entry.Value.buffVo.Type == kind)
            {
                return entry.Value;
            }
        }

        return null;
    }

    private static void AgreesWithTheWalk(ActorBase actor, string step)
    {
        foreach (var kind in Kinds)
        {
            var expected = Walked(actor, kind);
            var found = actor.GetBuffByType((BuffType)kind);
            Assert.True(ReferenceEquals(expected, found), $"after {step}: kind {kind}");
            Assert.Equal(expected != null, actor.HasBuffType((BuffType)kind));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBuffOfAKindIsTheFirstOfItInSlotOrderAfterEveryChangeOfTheBuffs(int seed)
    {
        var rows = new List<BuffVo>();
        for (var i = 0; i < Kinds.Length - 1; i++)
        {
            // Two rows of each kind, so that the first one held in slot order is what is asked for.
            rows.Add(Row((uint)(3000 + (2 * i)), (BuffType)Kinds[i], (uint)(30 + i)));
            rows.Add(Row((uint)(3001 + (2 * i)), (BuffType)Kinds[i], (uint)(60 + i)));
        }

        var actor = Actor();
        var other = new BattleData();
        var random = new Random(seed);
        AgreesWithTheWalk(actor, "nothing");
        for (var step = 0; step < 400; step++)
        {
            var data = actor.battleData;
            var row = rows[random.Next(rows.Count)];
            string what;
            switch (random.Next(10))
            {
                case < 4:
                    // Put in as a saved run's buffs are, or a held one given a new record in its own slot.
                    data.buffValues[row.Id] = new BuffDataVo { buffVo = row };
                    what = $"setting {row.Id}";
                    break;
                case < 7:
                    data.buffValues.Remove(row.Id);
                    what = $"removing {row.Id}";
                    break;
                case 7:
                    data.buffValues.Clear();
                    what = "clearing";
                    break;
                case 8:
                    // Another record whose map may stand at the very version this one's stands at.
                    (actor.battleData, other) = (other, actor.battleData);
                    what = "a record swap";
                    break;
                default:
                    AgreesWithTheWalk(actor, $"step {step} before asking again");
                    what = "asking twice";
                    break;
            }

            AgreesWithTheWalk(actor, $"step {step}: {what}");
        }
    }

    [Fact]
    public void BuffsAdmittedAndDeletedThroughTheGateAreFoundByKindAtOnce()
    {
        StandardRows();
        var actor = Actor();
        Assert.Null(actor.GetBuffByType(BuffType.AddSpeed));
        actor.AddBuff(null, 1011, 100);
        Assert.Same(actor.battleData.buffValues[1011], actor.GetBuffByType(BuffType.AddSpeed));
        Assert.Null(actor.GetBuffByType(BuffType.Wet));
        actor.AddBuff(null, 1002, 100);
        Assert.Same(actor.battleData.buffValues[1002], actor.GetBuffByType(BuffType.Wet));
        actor.DeleteBuff(1011);
        Assert.Null(actor.GetBuffByType(BuffType.AddSpeed));
        Assert.Same(actor.battleData.buffValues[1002], actor.GetBuffByType(BuffType.Wet));

        // A kind sharing a bit with a held one is still absent.
        Assert.Null(actor.GetBuffByType((BuffType)((uint)BuffType.Wet + 64)));
    }

    [Fact]
    public void ARecordSwappedInIsAskedAfreshThoughItsBuffsChangedAsOftenAsTheOldOnes()
    {
        StandardRows();
        var actor = Actor();
        var wet = new BattleData();
        wet.buffValues[1002] = new BuffDataVo { buffVo = BuffCFG.items["1002"] };
        actor.battleData.buffValues[1011] = new BuffDataVo { buffVo = BuffCFG.items["1011"] };
        Assert.NotNull(actor.GetBuffByType(BuffType.AddSpeed));
        Assert.Null(actor.GetBuffByType(BuffType.Wet));

        actor.battleData = wet;
        Assert.Same(wet.buffValues[1002], actor.GetBuffByType(BuffType.Wet));
        Assert.Null(actor.GetBuffByType(BuffType.AddSpeed));
    }

    // A damage stage skips its buff walk when the actor holds no kind of its mask, so a case its switch gains without
    // the mask gaining its kind would never run for an actor holding only that kind: each mask is exactly its cases.
    // The cases are read off the compiled stage, as the kinds whose dispatch lands elsewhere than a kind's it has no
    // case for.
    [Theory]
    [InlineData("SkillBuffs", "SkillBuffKinds")]
    [InlineData("CasterModifiers", "CasterModifierKinds")]
    [InlineData("ElementShields", "ElementShieldKinds")]
    [InlineData("GeneralShields", "GeneralShieldKinds")]
    public void EachDamageStagesKindMaskHoldsTheKindsItsCasesNameAndNoOther(string stage, string mask)
    {
        using var module = CompiledGame.Read();
        var method = module.GetType(typeof(ActorBase).FullName).Methods.Single(m => m.Name == stage);
        var named = SwitchCases(method);
        Assert.NotEmpty(named);
        var expected = named.Aggregate(0UL, (bits, kind) => bits | (1UL << (int)((uint)kind & 63)));
        var field = typeof(ActorBase).GetField(mask, BindingFlags.NonPublic | BindingFlags.Static);
        Assert.NotNull(field);
        var held = (ulong)field.GetRawConstantValue()!;
        Assert.True(expected == held, $"{stage}: its cases ({string.Join(", ", named)}) make the mask {expected:x16}, {mask} is {held:x16}");
    }

    /// <summary>The buff kinds the switch over a buff row's kind in <paramref name="method"/> has a case for: each
    /// kind's dispatch is followed through the compiled comparisons and jump tables from the kind's load to the first
    /// instruction that is not part of them, and a kind with a case lands elsewhere than one that has none.</summary>
    private static List<BuffType> SwitchCases(MethodDefinition method)
    {
        var load = method.Body.Instructions.Single(i => i.OpCode == OpCodes.Ldfld && i.Operand is FieldReference { Name: "Type", DeclaringType.Name: nameof(BuffVo) });
        var none = Dispatch(method, load, uint.MaxValue - 1);

        // A kind without a case goes straight on to the next buff: a default case would act for every kind, which no
        // mask can say.
        Assert.True(GoesToTheNextBuff(none), $"{method.Name}: a kind without a case does something before the next buff (a default case)");
        return [.. Enum.GetValues<BuffType>().Distinct().Where(kind => Dispatch(method, load, (uint)kind) != none)];
    }

    // Where the dispatch of the kind lands: the instruction after the kind's load, then only stores and loads of the
    // kind (a debug build copies it from local to local), loads of constants, subtractions, comparisons and jumps,
    // taken as they would be for that kind.
    private static Instruction Dispatch(MethodDefinition method, Instruction load, uint kind)
    {
        var stack = new Stack<uint>();
        stack.Push(kind);
        var locals = new Dictionary<VariableDefinition, uint>();
        var at = load.Next;
        for (var steps = 0; steps < 10_000; steps++)
        {
            var code = at.OpCode.Code;
            var next = at.Next;
            if (CompiledGame.Constant(at) is { } constant)
            {
                stack.Push(unchecked((uint)constant));
            }
            else if (code is Code.Stloc or Code.Stloc_S or >= Code.Stloc_0 and <= Code.Stloc_3 && stack.Count >= 1)
            {
                locals[Local(at)] = stack.Pop();
            }
            else if (code is Code.Ldloc or Code.Ldloc_S or >= Code.Ldloc_0 and <= Code.Ldloc_3 && locals.TryGetValue(Local(at), out var value))
            {
                stack.Push(value);
            }
            else if (code == Code.Sub && stack.Count >= 2)
            {
                var b = stack.Pop();
                stack.Push(unchecked(stack.Pop() - b));
            }
            else if (code is Code.Br or Code.Br_S)
            {
                next = (Instruction)at.Operand;
            }
            else if (code == Code.Switch && stack.Count >= 1)
            {
                var table = (Instruction[])at.Operand;
                var index = stack.Pop();
                next = index < table.Length ? table[index] : at.Next;
            }
            else if (Compare(code) is { } compare && stack.Count >= 2)
            {
                var b = stack.Pop();
                var a = stack.Pop();
                next = compare(a, b) ? (Instruction)at.Operand : at.Next;
            }
            else if (code != Code.Nop)
            {
                return at;
            }

            at = next;
        }

        throw new InvalidOperationException($"the dispatch of kind {kind} in {method.Name} does not end");

        VariableDefinition Local(Instruction i) => i.OpCode.Code switch
        {
            Code.Stloc_0 or Code.Ldloc_0 => method.Body.Variables[0],
            Code.Stloc_1 or Code.Ldloc_1 => method.Body.Variables[1],
            Code.Stloc_2 or Code.Ldloc_2 => method.Body.Variables[2],
            Code.Stloc_3 or Code.Ldloc_3 => method.Body.Variables[3],
            _ => (VariableDefinition)i.Operand,
        };
    }

    // From the instruction on, only loads of the walk and its out arguments, and jumps, before the walk's next step.
    private static bool GoesToTheNextBuff(Instruction at)
    {
        for (var steps = 0; steps < 16 && at != null; steps++)
        {
            switch (at.OpCode.Code)
            {
                case Code.Call when at.Operand is MethodReference { Name: "Next", DeclaringType.Name: "BuffWalk" }:
                    return true;
                case Code.Br or Code.Br_S:
                    at = (Instruction)at.Operand;
                    continue;
                case Code.Nop or Code.Ldloca or Code.Ldloca_S or Code.Ldloc or Code.Ldloc_S or >= Code.Ldloc_0 and <= Code.Ldloc_3:
                    at = at.Next;
                    continue;
                default:
                    return false;
            }
        }

        return false;
    }

    // A compare-and-jump: whether it jumps for a then b (the .un forms compare unsigned, the others as signed words).
    private static Func<uint, uint, bool>? Compare(Code code) => code switch
    {
        Code.Beq or Code.Beq_S => (a, b) => a == b,
        Code.Bne_Un or Code.Bne_Un_S => (a, b) => a != b,
        Code.Bgt_Un or Code.Bgt_Un_S => (a, b) => a > b,
        Code.Bge_Un or Code.Bge_Un_S => (a, b) => a >= b,
        Code.Blt_Un or Code.Blt_Un_S => (a, b) => a < b,
        Code.Ble_Un or Code.Ble_Un_S => (a, b) => a <= b,
        Code.Bgt or Code.Bgt_S => (a, b) => (int)a > (int)b,
        Code.Bge or Code.Bge_S => (a, b) => (int)a >= (int)b,
        Code.Blt or Code.Blt_S => (a, b) => (int)a < (int)b,
        Code.Ble or Code.Ble_S => (a, b) => (int)a <= (int)b,
        _ => null,
    };
}
