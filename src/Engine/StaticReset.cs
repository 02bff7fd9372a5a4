using System.Reflection;

namespace Engine;

/// <summary>Marks a static, parameterless method that puts a static holder back to its start state.</summary>
/// <remarks>Tests call <see cref="StaticState.ResetAll"/> between cases, and the program's replay check
/// (<c>--replay</c>) calls it before and after each match it plays again, so every match starts from the statics of a
/// fresh process, not from what the one before left; a playing client never resets.</remarks>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ResetStaticsAttribute : Attribute
{
}

/// <summary>Finds and runs every <see cref="ResetStaticsAttribute"/> method of the given assemblies.</summary>
public static class StaticState
{
    private static readonly Dictionary<Assembly, MethodInfo[]> Cache = [];

    public static void ResetAll(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies.Prepend(typeof(StaticState).Assembly).Distinct())
        {
            foreach (var method in ResetMethods(assembly))
            {
                method.Invoke(null, null);
            }
        }
    }

    private static MethodInfo[] ResetMethods(Assembly assembly)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(assembly, out var methods))
            {
                const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
                methods = [.. assembly.GetTypes()
                    .Where(t => !t.ContainsGenericParameters)
                    .SelectMany(t => t.GetMethods(flags))
                    .Where(m => m.GetCustomAttribute<ResetStaticsAttribute>() != null && m.GetParameters().Length == 0)
                    .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)];
                Cache[assembly] = methods;
            }

            return methods;
        }
    }
}
