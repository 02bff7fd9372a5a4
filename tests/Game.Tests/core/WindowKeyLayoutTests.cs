using Engine;
using Game.Core;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Game.Tests.Core;

/// <summary>Every window the code opens has its layout in the shipped interface bundle: the window manager keeps a key
/// without one in its open lists, so such a window never shows and holds the hero until the next scene change.</summary>
/// <remarks>The keys are read off the compiled game: a <see cref="WindowKey"/> constant is compiled into the string it
/// stands for, and a window opened by a written key passes that string to the window manager's or the interface
/// opener's call.</remarks>
public sealed class WindowKeyLayoutTests
{
    // The calls that open a window by its key.
    private static readonly HashSet<string> Openers = ["OpenWindow", "PushWindow", "OpenView", "Open"];

    [Fact]
    public void EveryWindowKeyTheCodeUsesHasALayoutInTheShippedInterfaceBundle()
    {
        var keys = typeof(WindowKey).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToHashSet(StringComparer.Ordinal);
        var used = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using var module = ModuleDefinition.ReadModule(typeof(WindowKey).Assembly.Location);
        foreach (var type in module.GetTypes().Where(t => !IsIn(t, "WindowManager")))
        {
            foreach (var method in type.Methods.Where(m => m.HasBody))
            {
                var code = method.Body.Instructions;
                for (var i = 0; i < code.Count; i++)
                {
                    if (code[i].OpCode != OpCodes.Ldstr || code[i].Operand is not string text)
                    {
                        continue;
                    }

                    if (keys.Contains(text) || (text.EndsWith("View", StringComparison.Ordinal) && OpensNext(code, i)))
                    {
                        used.TryAdd(text, type.FullName + "::" + method.Name);
                    }
                }
            }
        }

        Assert.Contains(WindowKey.LoadingAds, used.Keys);
        var bundle = Bundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "shipped", "resass", "gui.assetbundle"));
        var missing = used.Where(u => bundle.LoadAsset<Layout>(u.Key + ".prefab") == null).Select(u => $"{u.Key} (used in {u.Value})").ToList();
        Assert.True(missing.Count == 0, "Windows without a layout in the shipped interface bundle:\n" + string.Join("\n", missing));
    }

    // The type or one it is nested in has that name.
    private static bool IsIn(TypeDefinition type, string name)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    // A call that opens a window follows the string before any other string does: the key is the call's first
    // argument, and the loads of its other arguments (and their calls) come between.
    private static bool OpensNext(Mono.Collections.Generic.Collection<Instruction> code, int at)
    {
        for (var i = at + 1; i < code.Count && i <= at + 40; i++)
        {
            if (code[i].OpCode == OpCodes.Ldstr)
            {
                return false;
            }

            if (code[i].Operand is MethodReference call && code[i].OpCode.FlowControl == FlowControl.Call && Openers.Contains(call.Name))
            {
                return true;
            }
        }

        return false;
    }
}
