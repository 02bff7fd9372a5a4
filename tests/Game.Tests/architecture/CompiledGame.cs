using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Game.Tests.Layering;

/// <summary>The compiled game (Game.dll) read as instructions, for checks of what the code names (the ids it asks
/// for, the kinds a switch handles) that must not depend on how the source text is laid out.</summary>
internal static class CompiledGame
{
    /// <summary>The game's module, with its symbols where they sit beside it (for the source places in messages and
    /// the names of locals).</summary>
    public static ModuleDefinition Read()
    {
        var path = typeof(Game.Sim.Fix64).Assembly.Location;
        try
        {
            return ModuleDefinition.ReadModule(path, new ReaderParameters { ReadSymbols = true });
        }
        catch (Exception e) when (e is SymbolsNotFoundException or SymbolsNotMatchingException)
        {
            return ModuleDefinition.ReadModule(path);
        }
    }

    /// <summary>Every method of the module that has a body, nested and compiler-made types' included.</summary>
    public static IEnumerable<MethodDefinition> Methods(ModuleDefinition module) =>
        module.GetTypes().SelectMany(t => t.Methods).Where(m => m.HasBody);

    /// <summary>The source place of an instruction ("file:line") where the symbols give one, else the method's name.</summary>
    public static string Where(MethodDefinition method, Instruction at)
    {
        for (var i = at; i != null; i = i.Previous)
        {
            if (method.DebugInformation.GetSequencePoint(i) is { IsHidden: false } point)
            {
                return $"{Path.GetFileName(point.Document.Url)}:{point.StartLine}";
            }
        }

        return method.DeclaringType.FullName + "::" + method.Name;
    }

    /// <summary>How many values the instruction takes off the stack and puts on it.</summary>
    public static (int Pops, int Pushes) StackEffect(Instruction i)
    {
        var op = i.OpCode;
        int pops;
        if (op.StackBehaviourPop == StackBehaviour.Varpop)
        {
            pops = i.Operand is MethodReference m
                ? m.Parameters.Count + (m.HasThis && op.Code != Code.Newobj ? 1 : 0)
                : op.Code == Code.Ret ? 1 : 0;
        }
        else
        {
            pops = op.StackBehaviourPop switch
            {
                StackBehaviour.Pop0 => 0,
                StackBehaviour.Pop1 or StackBehaviour.Popi or StackBehaviour.Popref => 1,
                StackBehaviour.Popi_popi_popi or StackBehaviour.Popref_popi_popi or StackBehaviour.Popref_popi_popi8
                    or StackBehaviour.Popref_popi_popr4 or StackBehaviour.Popref_popi_popr8 or StackBehaviour.Popref_popi_popref => 3,
                StackBehaviour.PopAll => 0,
                _ => 2,
            };
        }

        var pushes = op.StackBehaviourPush switch
        {
            StackBehaviour.Push0 => 0,
            StackBehaviour.Push1_push1 => 2,
            StackBehaviour.Varpush => i.Operand is MethodReference r && (op.Code == Code.Newobj || r.ReturnType.MetadataType != MetadataType.Void) ? 1 : 0,
            _ => 1,
        };
        return (pops, pushes);
    }

    /// <summary>The instruction that put operand <paramref name="operand"/> (0 the first it takes, a call's receiver
    /// included) of <paramref name="at"/> on the stack, when the values it takes are made by straight-line code
    /// before it; null when a branch, a duplicate or a label in between leaves that unknown.</summary>
    public static Instruction? Pusher(MethodDefinition method, Instruction at, int operand)
    {
        var (pops, _) = StackEffect(at);
        var above = pops - 1 - operand;
        var targets = BranchTargets(method);
        for (var i = at.Previous; i != null; i = i.Previous)
        {
            if (i.OpCode.FlowControl is FlowControl.Branch or FlowControl.Cond_Branch or FlowControl.Return or FlowControl.Throw
                || i.OpCode.Code == Code.Dup)
            {
                return null;
            }

            var (p, push) = StackEffect(i);
            if (above < push)
            {
                return push == 1 ? i : null;
            }

            above += p - push;
            if (targets.Contains(i))
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>The argument a call passes for the callee's parameter <paramref name="parameter"/> (0 its first
    /// declared one, the receiver left out).</summary>
    public static Instruction? Argument(MethodDefinition method, Instruction call, int parameter) =>
        Pusher(method, call, parameter + (((MethodReference)call.Operand).HasThis && call.OpCode.Code != Code.Newobj ? 1 : 0));

    /// <summary>The parameter an argument load names (its index among the declared parameters), or null for another
    /// instruction or the receiver.</summary>
    public static ParameterDefinition? LoadedParameter(MethodDefinition method, Instruction load)
    {
        var index = load.OpCode.Code switch
        {
            Code.Ldarg_0 => 0,
            Code.Ldarg_1 => 1,
            Code.Ldarg_2 => 2,
            Code.Ldarg_3 => 3,
            Code.Ldarg or Code.Ldarg_S or Code.Ldarga or Code.Ldarga_S => ((ParameterDefinition)load.Operand).Sequence,
            _ => -1,
        };
        if (index < 0)
        {
            return null;
        }

        index -= method.HasThis ? 1 : 0;
        return index >= 0 && index < method.Parameters.Count ? method.Parameters[index] : null;
    }

    /// <summary>The whole number a constant load puts on the stack, if it is one.</summary>
    public static long? Constant(Instruction load) => load.OpCode.Code switch
    {
        Code.Ldc_I4_M1 => -1,
        >= Code.Ldc_I4_0 and <= Code.Ldc_I4_8 => load.OpCode.Code - Code.Ldc_I4_0,
        Code.Ldc_I4_S => (sbyte)load.Operand,
        Code.Ldc_I4 => (int)load.Operand,
        Code.Ldc_I8 => (long)load.Operand,
        _ => null,
    };

    /// <summary>The name the symbols give a local a load reads, if any.</summary>
    public static string? LocalName(MethodDefinition method, Instruction load)
    {
        VariableDefinition? local = load.OpCode.Code switch
        {
            Code.Ldloc_0 => method.Body.Variables[0],
            Code.Ldloc_1 => method.Body.Variables[1],
            Code.Ldloc_2 => method.Body.Variables[2],
            Code.Ldloc_3 => method.Body.Variables[3],
            Code.Ldloc or Code.Ldloc_S or Code.Ldloca or Code.Ldloca_S => (VariableDefinition)load.Operand,
            _ => null,
        };
        return local != null && method.DebugInformation.TryGetName(local, out var name) ? name : null;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MethodDefinition, HashSet<Instruction>> Targets = [];

    private static HashSet<Instruction> BranchTargets(MethodDefinition method) => Targets.GetValue(method, FindTargets);

    private static HashSet<Instruction> FindTargets(MethodDefinition method)
    {
        var targets = new HashSet<Instruction>();
        foreach (var i in method.Body.Instructions)
        {
            switch (i.Operand)
            {
                case Instruction target:
                    targets.Add(target);
                    break;
                case Instruction[] table:
                    targets.UnionWith(table);
                    break;
            }
        }

        foreach (var handler in method.Body.ExceptionHandlers)
        {
            targets.Add(handler.HandlerStart);
            if (handler.FilterStart != null)
            {
                targets.Add(handler.FilterStart);
            }
        }

        return targets;
    }
}
