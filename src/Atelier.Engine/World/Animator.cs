namespace Atelier.Engine.World;

/// <summary>
/// The animation controller of a figure: named boolean, integer, float and trigger parameters that
/// the game sets and the figure's procedural animation reads. A parameter that was never set reads
/// as its default (false, 0, 0).
/// </summary>
public sealed class Animator : Behaviour
{
    [NotCopied] Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    [NotCopied] Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    [NotCopied] Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    [NotCopied] HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed of the procedural animation (1 = normal).</summary>
    public float speed = 1f;

    /// <summary>Raised with the parameter's name whenever a set changes a value.</summary>
    public event Action<string>? parameterChanged;

    public bool GetBool(string name) => _bools.GetValueOrDefault(Check(name));

    public void SetBool(string name, bool value)
    {
        if (_bools.GetValueOrDefault(Check(name)) == value) { _bools[name] = value; return; }
        _bools[name] = value;
        parameterChanged?.Invoke(name);
    }

    public int GetInteger(string name) => _ints.GetValueOrDefault(Check(name));

    public void SetInteger(string name, int value)
    {
        if (_ints.GetValueOrDefault(Check(name)) == value) { _ints[name] = value; return; }
        _ints[name] = value;
        parameterChanged?.Invoke(name);
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(Check(name));

    public void SetFloat(string name, float value)
    {
        if (_floats.GetValueOrDefault(Check(name)).Equals(value)) { _floats[name] = value; return; }
        _floats[name] = value;
        parameterChanged?.Invoke(name);
    }

    /// <summary>Raises a one-shot signal; it stays raised until the animation consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (_triggers.Add(Check(name))) parameterChanged?.Invoke(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(Check(name));

    /// <summary>True while the trigger is raised.</summary>
    public bool GetTrigger(string name) => _triggers.Contains(Check(name));

    /// <summary>Reads and lowers a trigger: true once per <see cref="SetTrigger"/>.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(Check(name));

    static string Check(string name) => name ?? throw new ArgumentNullException(nameof(name), "an animator parameter needs a name");

    protected internal override void OnCloned(Component source, Func<EngineObject?, EngineObject?> remap)
    {
        var s = (Animator)source;
        _bools = new Dictionary<string, bool>(s._bools, StringComparer.Ordinal);
        _ints = new Dictionary<string, int>(s._ints, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(s._floats, StringComparer.Ordinal);
        _triggers = new HashSet<string>(s._triggers, StringComparer.Ordinal);
    }
}
