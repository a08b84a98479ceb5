using System.Reflection;

namespace Atelier.Engine;

/// <summary>
/// Marks a static method without parameters that puts a class's statics (its <c>Instance</c> and the
/// like) back to their start values. Every host start calls all of them, so tests are independent.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnHostStartAttribute : Attribute
{
}

/// <summary>
/// Marks a static method without parameters that lets a class's work off the frame thread (files
/// being written) finish. Every host calls all of them as it ends, before it lets go of the data
/// folder: a test removes the folder right after, and a game that quits must not lose what it wrote.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FinishOnHostEndAttribute : Attribute
{
}

public static class StaticResets
{
    static readonly List<Action> Registered = new();
    static readonly Dictionary<Assembly, List<MethodInfo>> Discovered = new();
    static readonly Dictionary<Assembly, List<MethodInfo>> DiscoveredEnds = new();

    /// <summary>Adds a reset by hand (for statics outside the scanned assemblies).</summary>
    public static void Register(Action reset) => Registered.Add(reset);

    internal static void RunAll()
    {
        foreach (var m in Discover<ResetOnHostStartAttribute>(Discovered)) m.Invoke(null, null);
        foreach (var r in Registered) r();
    }

    internal static void RunEnds()
    {
        foreach (var m in Discover<FinishOnHostEndAttribute>(DiscoveredEnds)) m.Invoke(null, null);
    }

    static List<MethodInfo> Discover<T>(Dictionary<Assembly, List<MethodInfo>> discovered) where T : Attribute
    {
        var engine = typeof(StaticResets).Assembly;
        var all = new List<MethodInfo>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            if (!discovered.TryGetValue(asm, out var found))
            {
                found = asm == engine || asm.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name) ? Scan<T>(asm) : new List<MethodInfo>();
                discovered[asm] = found;
            }
            all.AddRange(found);
        }
        return all;
    }

    static List<MethodInfo> Scan<T>(Assembly asm) where T : Attribute
    {
        var list = new List<MethodInfo>();
        {
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.GetCustomAttribute<T>() is null) continue;
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                        throw new InvalidOperationException($"{t.Name}.{m.Name}: a method marked {typeof(T).Name} takes no parameters");
                    list.Add(m);
                }
            }
        }
        return list;
    }
}
