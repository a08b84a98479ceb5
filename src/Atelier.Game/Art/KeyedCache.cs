using System.Collections.Concurrent;

namespace Atelier.Game.Art;

/// <summary>
/// Values made once per key and kept, safe to ask for from several threads: different keys are made
/// at the same time, and whoever asks for a key being made waits for it. A making that fails is not
/// kept, so the next one to ask tries again (and meets the same fault, reported where it happens).
/// </summary>
internal sealed class KeyedCache<TKey, TValue> where TKey : notnull
{
    readonly ConcurrentDictionary<TKey, Lazy<TValue>> _made = new();

    public TValue Get(TKey key, Func<TValue> make)
    {
        var once = _made.GetOrAdd(key, _ => new Lazy<TValue>(make, LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            return once.Value;
        }
        catch
        {
            _made.TryRemove(new KeyValuePair<TKey, Lazy<TValue>>(key, once));
            throw;
        }
    }
}
