namespace Atelier.Game.Painting;

/// <summary>
/// A sequence in insertion order that refuses duplicates and answers membership in constant time.
/// Members are compared by their default equality, so arrays count as distinct unless they are the
/// same object. The list holds references; nothing is copied.
/// </summary>
public sealed class HashList<T>
{
    public readonly HashSet<T> hashSet = new();
    public readonly List<T> list = new();

    public int Count => list.Count;

    public void Add(T item)
    {
        if (hashSet.Add(item)) list.Add(item);
    }

    public void Remove(T item)
    {
        if (hashSet.Remove(item)) list.Remove(item);
    }

    public void Clear()
    {
        hashSet.Clear();
        list.Clear();
    }

    public bool Contains(T item) => hashSet.Contains(item);

    /// <summary>The element at <paramref name="index"/>, 0 being the oldest; the caller checks <see cref="Count"/>.</summary>
    public T GetValue(int index) => list[index];

    public T First() => list[0];

    public T Last() => list[^1];

    public T[] ToArray() => list.ToArray();

    /// <summary>The first element equal to <paramref name="item"/> by its own equality, or the empty value.</summary>
    public T? TryGet(T item)
    {
        foreach (var element in list)
        {
            if (Equals(element, item)) return element;
        }
        return default;
    }
}
