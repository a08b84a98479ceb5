using System.Globalization;
using System.Reflection;
using Atelier.Engine;
using Atelier.Game.Kit;

namespace Atelier.Game;

/// <summary>
/// A short account of the game's state for comparing two runs: the scene, then every piece of state
/// marked <see cref="DigestedAttribute"/> where it is declared (the cash, the game's day, the
/// pictures sold and hung, a hash of every canvas layer's and every frame's pixels and of the
/// records of how they were made, and whether the level was won).
/// </summary>
public static class GameDigest
{
    /// <summary>A marked member and how to reach its owner: null for a static member, else the published copy of its kind.</summary>
    internal sealed record Piece(MemberInfo Member, DigestedAttribute Mark, Func<object?>? Owner);

    static readonly Lazy<IReadOnlyList<Piece>> Marked = new(Find);

    /// <summary>Every marked member of the game, in the order the digest reads them.</summary>
    internal static IReadOnlyList<Piece> Pieces => Marked.Value;

    public static string Of()
    {
        var parts = new List<string> { "scene " + SceneManager.GetActiveScene().name };
        foreach (var label in Pieces.GroupBy(p => p.Mark.Label).OrderBy(g => g.Min(p => p.Mark.Order)))
        {
            var pieces = label.OrderBy(p => p.Mark.Order).ToList();
            parts.Add(label.Key + " " + (pieces[0].Member is MethodInfo ? Hash(pieces) : Figure(pieces.Single())));
        }
        return string.Join(", ", parts);
    }

    static string Hash(List<Piece> pieces)
    {
        using var hash = new DigestHash();
        foreach (var piece in pieces)
        {
            var owner = piece.Owner?.Invoke();
            if (piece.Owner is null || owner is not null) ((MethodInfo)piece.Member).Invoke(owner, [hash]);
        }
        return hash.Short();
    }

    static string Figure(Piece piece)
    {
        var owner = piece.Owner?.Invoke();
        var (type, value) = piece.Member switch
        {
            FieldInfo f => (f.FieldType, piece.Owner is null || owner is not null ? f.GetValue(owner) : null),
            PropertyInfo p => (p.PropertyType, piece.Owner is null || owner is not null ? p.GetValue(owner) : null),
            _ => throw new InvalidOperationException($"{piece.Member.DeclaringType?.Name}.{piece.Member.Name} is marked for the digest but is neither a field nor a property"),
        };
        value ??= type.IsValueType ? Activator.CreateInstance(type) : null;
        return value switch
        {
            bool b => b ? "yes" : "no",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value?.ToString() ?? "",
        };
    }

    static List<Piece> Find()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var pieces = new List<Piece>();
        foreach (var type in typeof(GameDigest).Assembly.GetTypes())
            foreach (var member in type.GetMembers(all))
            {
                if (member.GetCustomAttribute<DigestedAttribute>() is not { } mark) continue;
                pieces.Add(new Piece(member, mark, IsStatic(member) ? null : PublishedCopy(type, member)));
            }
        return pieces.OrderBy(p => p.Mark.Order).ToList();
    }

    static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        MethodInfo m => m.IsStatic,
        _ => false,
    };

    static Func<object?> PublishedCopy(Type type, MemberInfo member)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type))
            throw new InvalidOperationException($"{type.Name}.{member.Name} is marked for the digest, but {type.Name} is no component kind with a published copy");
        var published = typeof(Singleton<>).MakeGenericType(type).GetProperty(nameof(Singleton<Behaviour>.Published))!;
        return () => published.GetValue(null);
    }
}
