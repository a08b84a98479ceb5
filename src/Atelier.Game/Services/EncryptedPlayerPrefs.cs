using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Storage;

namespace Atelier.Game.Services;

/// <summary>
/// Preferences a player could gain by editing the store by hand. Each value is written to the plain
/// store exactly as a plain write would, plus a companion digest (key + "_encryption_check") and the
/// position of the table text mixed into it (key + "_used_key"). A read whose digest does not match
/// gives the caller's default; nothing is repaired or removed. The first such failure of a run is
/// written to the log (one line, so that a hand-edited store is visible without flooding the log).
/// </summary>
/// <remarks>
/// The digest is MD5 over marker + "_" + private key + "_" + table text + "_" + value text. It proves
/// authorship, not secrecy, and saved games depend on this exact form, so it must not change. The
/// private key and the table come from the shipped settings ("encryptedPrefs.privateKey",
/// "encryptedPrefs.keys" as five comma-separated texts) so that a build can use its own; a setting of
/// the wrong form is reported once and the compiled values are used. The player's own settings file
/// cannot change them: every stored digest depends on them. The table's order is part of the stored
/// data: reordering it invalidates every stored digest.
/// </remarks>
public static class EncryptedPlayerPrefs
{
    public const string CheckSuffix = "_encryption_check";
    public const string UsedKeySuffix = "_used_key";
    public const string PrivateKeySetting = "encryptedPrefs.privateKey";
    public const string KeysSetting = "encryptedPrefs.keys";

    const string DefaultPrivateKey = "Ga7LeRy2pAint9Qx";
    static readonly string[] DefaultKeys = ["c4nvas8er", "br0shw0rk", "vern1sage", "ochre5tub", "easel3leg"];

    static string? _privateKey;
    static string[]? _keys;
    static int _loadedVersion = -1;
    static bool _failureLogged;

    public static string privateKey
    {
        get
        {
            InitKeys();
            return _privateKey!;
        }
    }

    public static IReadOnlyList<string> keys
    {
        get
        {
            InitKeys();
            return _keys!;
        }
    }

    public static void SetInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        SaveEncryption(key, "int", IntText(value));
    }

    public static void SetFloat(string key, float value)
    {
        PlayerPrefs.SetFloat(key, value);
        SaveEncryption(key, "float", FloatText(value));
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        PlayerPrefs.SetString(key, value);
        SaveEncryption(key, "string", value);
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        var value = PlayerPrefs.GetInt(key, 0);
        return CheckEncryption(key, "int", IntText(value)) ? value : defaultValue;
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        var value = PlayerPrefs.GetFloat(key, 0f);
        return CheckEncryption(key, "float", FloatText(value)) ? value : defaultValue;
    }

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        var value = PlayerPrefs.GetString(key, "");
        return CheckEncryption(key, "string", value) ? value : defaultValue;
    }

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteKey(string key)
    {
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.DeleteKey(key + CheckSuffix);
        PlayerPrefs.DeleteKey(key + UsedKeySuffix);
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    internal static string Md5(string strToEncrypt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt)));

    internal static string Digest(string type, int position, string value) =>
        Md5(type + "_" + privateKey + "_" + keys[position] + "_" + value);

    /// <summary>The integer as it enters the digest: plain decimal, minus sign, no grouping.</summary>
    internal static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A float enters the digest as its thousandths rounded down, formed in single precision, so a
    /// value that changes below a thousandth still passes.
    /// </summary>
    internal static string FloatText(float value)
    {
        var thousandths = MathF.Floor(value * 1000f);
        return ((double)thousandths).ToString("F0", CultureInfo.InvariantCulture);
    }

    static void SaveEncryption(string key, string type, string value)
    {
        var position = GameRandom.Range(0, DefaultKeys.Length);
        PlayerPrefs.SetString(key + CheckSuffix, Digest(type, position, value));
        PlayerPrefs.SetInt(key + UsedKeySuffix, position);
    }

    static bool CheckEncryption(string key, string type, string value)
    {
        if (Passes(key, type, value)) return true;
        // A value never written is no failure worth a word; one that is there and fails is.
        if (!_failureLogged && PlayerPrefs.HasKey(key))
        {
            _failureLogged = true;
            Log.Warning($"Guarded preference '{key}' fails its check and reads as its default (changed outside the game?); " +
                        "later failures of this run are not logged.");
        }
        return false;
    }

    static bool Passes(string key, string type, string value)
    {
        var position = PlayerPrefs.GetInt(key + UsedKeySuffix, 0);
        if (position < 0 || position >= keys.Count) return false;
        var check = key + CheckSuffix;
        if (!PlayerPrefs.HasKey(check)) return false;
        return string.Equals(PlayerPrefs.GetString(check, ""), Digest(type, position, value), StringComparison.Ordinal);
    }

    /// <summary>Reads the private key and the table from the settings (again after the content folder changed).</summary>
    static void InitKeys()
    {
        if (_keys is not null && _loadedVersion == ContentFiles.Version) return;
        _loadedVersion = ContentFiles.Version;

        foreach (var setting in new[] { PrivateKeySetting, KeysSetting })
        {
            if (Settings.IsSetByPlayer(setting))
                Log.Warning($"Settings: \"{setting}\" in the data folder's {Settings.FileName} is ignored: stored values depend on the one that comes with the game.");
        }
        var configuredKey = Settings.GetShippedString(PrivateKeySetting, DefaultPrivateKey);
        if (IsPrivateKey(configuredKey))
        {
            _privateKey = configuredKey;
        }
        else
        {
            Log.Warning($"Settings: \"{PrivateKeySetting}\" must be 16 ASCII letters and digits; the built-in key is used.");
            _privateKey = DefaultPrivateKey;
        }

        var configuredTable = Settings.GetShippedString(KeysSetting, string.Join(",", DefaultKeys));
        var table = configuredTable.Split(',', StringSplitOptions.TrimEntries);
        if (table.Length == DefaultKeys.Length && table.All(IsTableText))
        {
            _keys = table;
        }
        else
        {
            Log.Warning($"Settings: \"{KeysSetting}\" must be {DefaultKeys.Length} comma-separated texts of 8 or 9 " +
                        "lowercase letters and digits; the built-in table is used.");
            _keys = DefaultKeys;
        }
    }

    static bool IsPrivateKey(string s) => s.Length == 16 && s.All(char.IsAsciiLetterOrDigit);

    static bool IsTableText(string s) => s.Length is 8 or 9 && s.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c));

    [ResetOnHostStart]
    static void ResetForHost()
    {
        // Each host may bring its own settings file in its data folder.
        _keys = null;
        _privateKey = null;
        _loadedVersion = -1;
        _failureLogged = false;
    }
}
