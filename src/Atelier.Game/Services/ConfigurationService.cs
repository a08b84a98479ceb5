using Atelier.Game.Kit;
using System.Globalization;
using System.Text;
using Atelier.Engine;
using Atelier.Engine.Storage;

namespace Atelier.Game.Services;

/// <summary>The state of one level in the status table.</summary>
public enum LevelStatus
{
    Opened = 0,
    Closed = 1,
    Complited = 2,
    Developing = 3,
}

/// <summary>
/// The player's sound and music settings and the level status table. They are read from the plain
/// preference store when the service is created, every change is written back at once (all the keys
/// each time), and each change of a sound or music setting is told to the registered listeners in
/// the order they registered. A listener that registers is told the current values at once.
/// </summary>
public sealed class ConfigurationService : Service
{
    public const string SoundVolumeKey = "SoundVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundStateKey = "SoundState";
    public const string MusicStateKey = "MusicState";
    public const string CurrentLevelCtlKey = "CurrentLevelCTL";
    public const string CurrentLevelDuelKey = "CurrentLevelDuel";
    public const string LevelStatusKey = "LevelStatusNew";
    /// <summary>The status table as earlier versions wrote it; read once for the migration, never written.</summary>
    public const string OldLevelStatusKey = "LevelStatus";

    public const float DefaultVolume = 0.5f;
    public const string DefaultCtl = "1222222222222222222222222222222222222222";
    public const string DefaultDuel = "12222222224444444444";
    public const string DefaultLevelStatus = "CTL<" + DefaultCtl + ">,DL<" + DefaultDuel + ">";

    /// <summary>Below this position of a list a "4" reads as closed: those levels are finished, not in development.</summary>
    const int FirstDevelopingPosition = 20;

    public float _soundsVolume = DefaultVolume;
    public float _musicVolume = DefaultVolume;
    public bool _soundStatus = true;
    public bool _musciStatus = true;
    /// <summary>Keep the screen from sleeping (set in the scene).</summary>
    public bool _neverOffDisplay;
    public LevelStatus[] _levelStatusesCTL = [];
    public LevelStatus[] _levelStatusesDuel = [];
    public int _currentLevelCTL = 1;
    public int _currentLevelDuel = 1;
    [NotCopied] List<IOnAudioPreferenceChanged>? _audioPreferenceListeners;

    public static ConfigurationService? GetInstance() => Singleton<ConfigurationService>.Published;

    protected override void Awake()
    {
        Singleton<ConfigurationService>.Publish(this, longLived: false);
        LoadPreference();
        _audioPreferenceListeners = new List<IOnAudioPreferenceChanged>();
        if (_neverOffDisplay) Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    public override void Execute()
    {
    }

    public float SoundsVolume
    {
        get => _soundsVolume;
        set
        {
            _soundsVolume = Volume(value, _soundsVolume);
            SavePreference();
            foreach (var l in Listeners()) l.OnSoundVolumeChanged(_soundsVolume);
        }
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Volume(value, _musicVolume);
            SavePreference();
            foreach (var l in Listeners()) l.OnMusicVolumeChanged(_musicVolume);
        }
    }

    public bool SoundStatus
    {
        get => _soundStatus;
        set
        {
            _soundStatus = value;
            SavePreference();
            foreach (var l in Listeners()) l.OnSoundStatusChanged(value);
        }
    }

    public bool MusciStatus
    {
        get => _musciStatus;
        set
        {
            _musciStatus = value;
            SavePreference();
            foreach (var l in Listeners()) l.OnMusicStatusChanged(value);
        }
    }

    public int CurrentLevelCtl
    {
        get => _currentLevelCTL;
        set
        {
            _currentLevelCTL = value;
            SavePreference();
        }
    }

    public int CurrentLevelDuel
    {
        get => _currentLevelDuel;
        set
        {
            _currentLevelDuel = value;
            SavePreference();
        }
    }

    public LevelStatus[] LevelStatusesCtl
    {
        get => _levelStatusesCTL;
        set
        {
            _levelStatusesCTL = value ?? [];
            SavePreference();
        }
    }

    public LevelStatus[] LevelStatusesDuel
    {
        get => _levelStatusesDuel;
        set
        {
            _levelStatusesDuel = value ?? [];
            SavePreference();
        }
    }

    /// <summary>The sound effects volume as a source should take it: 0 while sound effects are off.</summary>
    public float EffectiveSoundsVolume => _soundStatus ? _soundsVolume : 0f;

    /// <summary>A copy, so that a listener may register or leave while being told.</summary>
    List<IOnAudioPreferenceChanged> Listeners() => _audioPreferenceListeners is { } list ? list.ToList() : [];

    public void AddAudioListener(IOnAudioPreferenceChanged listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (_audioPreferenceListeners ??= new()).Add(listener);
        Notify(listener);
    }

    public void RemoveAudioListener(IOnAudioPreferenceChanged listener) => _audioPreferenceListeners?.Remove(listener);

    public void Notify()
    {
        foreach (var l in Listeners()) Notify(l);
    }

    public void Notify(IOnAudioPreferenceChanged listener)
    {
        listener.OnMusicStatusChanged(_musciStatus);
        listener.OnMusicVolumeChanged(_musicVolume);
        listener.OnSoundStatusChanged(_soundStatus);
        listener.OnSoundVolumeChanged(_soundsVolume);
    }

    public void SavePreference()
    {
        PlayerPrefs.SetFloat(SoundVolumeKey, _soundsVolume);
        PlayerPrefs.SetFloat(MusicVolumeKey, _musicVolume);
        PlayerPrefs.SetString(SoundStateKey, _soundStatus ? "True" : "False");
        PlayerPrefs.SetString(MusicStateKey, _musciStatus ? "True" : "False");
        PlayerPrefs.SetInt(CurrentLevelCtlKey, _currentLevelCTL);
        PlayerPrefs.SetInt(CurrentLevelDuelKey, _currentLevelDuel);
        PlayerPrefs.SetString(LevelStatusKey, "CTL<" + ConvertStatusToString(_levelStatusesCTL) + ">,DL<" + ConvertStatusToString(_levelStatusesDuel) + ">");
    }

    public void LoadPreference()
    {
        _soundsVolume = ReadVolume(SoundVolumeKey);
        _musicVolume = ReadVolume(MusicVolumeKey);
        _soundStatus = ReadState(SoundStateKey);
        _musciStatus = ReadState(MusicStateKey);

        var statuses = PlayerPrefs.GetString(LevelStatusKey, DefaultLevelStatus);
        var old = PlayerPrefs.GetString(OldLevelStatusKey, "");
        _levelStatusesCTL = ParseLevelStatus(statuses, 1);
        _levelStatusesDuel = ParseLevelStatus(statuses, 2);
        if (old.Length > 0 && statuses == DefaultLevelStatus)
        {
            CopyOver(ParseLevelStatusOld(old, 1), _levelStatusesCTL);
            CopyOver(ParseLevelStatusOld(old, 2), _levelStatusesDuel);
        }

        _currentLevelCTL = PlayerPrefs.GetInt(CurrentLevelCtlKey, 1);
        _currentLevelDuel = PlayerPrefs.GetInt(CurrentLevelDuelKey, 1);
    }

    static void CopyOver(LevelStatus[] from, LevelStatus[] into)
    {
        for (var i = 0; i < Math.Min(from.Length, into.Length); i++) into[i] = from[i];
    }

    /// <summary>
    /// A stored volume, made safe: a number outside 0..1 (as a hand edit may leave) reads as the nearest
    /// end, a number written as text is read as that number, and anything else as the default.
    /// </summary>
    static float ReadVolume(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return DefaultVolume;
        var f = PlayerPrefs.GetFloat(key, float.NaN);
        if (float.IsNaN(f))
        {
            var text = PlayerPrefs.GetString(key, "");
            if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) f = parsed;
            else if (PlayerPrefs.GetInt(key, int.MinValue) is var whole && whole != int.MinValue) f = whole;
        }
        if (float.IsNaN(f))
        {
            Log.Warning($"[Settings] \"{key}\" does not hold a volume; {DefaultVolume.ToString(CultureInfo.InvariantCulture)} is used");
            return DefaultVolume;
        }
        if (f is < 0 or > 1) Log.Warning($"[Settings] \"{key}\" holds {f.ToString(CultureInfo.InvariantCulture)}, outside 0..1; the nearest end is used");
        return Math.Clamp(f, 0f, 1f);
    }

    static float Volume(float value, float current) => float.IsNaN(value) ? current : Math.Clamp(value, 0f, 1f);

    /// <summary>"True" or "False" in any case, with spaces around or not; anything else counts as on.</summary>
    static bool ReadState(string key) =>
        !string.Equals(PlayerPrefs.GetString(key, "true").Trim(), "false", StringComparison.OrdinalIgnoreCase);

    public string ConvertStatusToString(LevelStatus[] statuses)
    {
        var text = new StringBuilder(statuses.Length);
        foreach (var s in statuses)
            text.Append(s switch
            {
                LevelStatus.Opened => '1',
                LevelStatus.Closed => '2',
                LevelStatus.Complited => '3',
                _ => '4',
            });
        return text.ToString();
    }

    /// <summary>The list of the series <paramref name="type"/> (1 "CTL", 2 "DL") between "&lt;" and "&gt;"; the default list if it cannot be found.</summary>
    public LevelStatus[] ParseLevelStatus(string lvlStatus, int type) => Parse(lvlStatus, type, '<', '>');

    /// <summary>The same for the earlier form, whose lists stand between "{" and "}".</summary>
    public LevelStatus[] ParseLevelStatusOld(string lvlStatus, int type) => Parse(lvlStatus, type, '{', '}');

    LevelStatus[] Parse(string text, int type, char open, char close)
    {
        var sign = type switch { 1 => "CTL", 2 => "DL", _ => null };
        if (sign is null) return [];
        var at = text.IndexOf(sign, StringComparison.Ordinal);
        var from = at < 0 ? -1 : text.IndexOf(open, at);
        var to = from < 0 ? -1 : text.IndexOf(close, from + 1);
        if (to < 0) return ParseLevelStateAfterTyping(type == 1 ? DefaultCtl : DefaultDuel);
        return ParseLevelStateAfterTyping(text[(from + 1)..to]);
    }

    public LevelStatus[] ParseLevelStateAfterTyping(string lvlStatus)
    {
        var list = new LevelStatus[lvlStatus.Length];
        for (var p = 0; p < lvlStatus.Length; p++)
            list[p] = lvlStatus[p] switch
            {
                '1' => LevelStatus.Opened,
                '2' => LevelStatus.Closed,
                '3' => LevelStatus.Complited,
                '4' => p >= FirstDevelopingPosition ? LevelStatus.Developing : LevelStatus.Closed,
                _ => LevelStatus.Opened,
            };
        return list;
    }

    protected override void OnDestroy() => Singleton<ConfigurationService>.Withdraw(this);
}
