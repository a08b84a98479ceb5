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

public static class StaticResets
{
    static readonly List<Action> Registered = new();
    static readonly Dictionary<Assembly, List<MethodInfo>> Discovered = new();

    /// <summary>Adds a reset by hand (for statics outside the scanned assemblies).</summary>
    public static void Register(Action reset) => Registered.Add(reset);

    internal static void RunAll()
    {
        foreach (var m in Discover()) m.Invoke(null, null);
        foreach (var r in Registered) r();
    }

    static List<MethodInfo> Discover()
    {
        var engine = typeof(StaticResets).Assembly;
        var all = new List<MethodInfo>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            if (!Discovered.TryGetValue(asm, out var found))
            {
                found = asm == engine || asm.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name) ? Scan(asm) : new List<MethodInfo>();
                Discovered[asm] = found;
            }
            all.AddRange(found);
        }
        return all;
    }

    static List<MethodInfo> Scan(Assembly asm)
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
                    if (m.GetCustomAttribute<ResetOnHostStartAttribute>() is null) continue;
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                        throw new InvalidOperationException($"{t.Name}.{m.Name}: a reset method takes no parameters");
                    list.Add(m);
                }
            }
        }
        return list;
    }
}
