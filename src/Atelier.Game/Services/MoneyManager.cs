using Atelier.Engine;

namespace Atelier.Game.Services;

/// <summary>
/// The coin wallet: coins that last across levels and runs, kept under "shop_money" in the
/// digest-guarded store. Every write announces the new amount through <see cref="onMoneyUpdate"/>.
/// A wallet whose stored value fails its check reads as 0.
/// </summary>
public static class MoneyManager
{
    public const string WalletKey = "shop_money";

    static readonly Action<int> Nothing = _ => { };

    /// <summary>Raised after every write with the new wallet; it always holds a do-nothing handler, so raising never fails.</summary>
    public static event Action<int> onMoneyUpdate = Nothing;

    public static int GetMoney() => EncryptedPlayerPrefs.GetInt(WalletKey, 0);

    public static void AddMoney(int value) => Store(Clamp((long)GetMoney() + value));

    public static void SubstructMoney(int value) => Store(Clamp((long)GetMoney() - value));

    /// <summary>Stores the value as given, without clamping.</summary>
    public static void SetMoney(int value) => Store(value);

    // A sum past the largest wallet stops there rather than wrapping round to a negative amount.
    static int Clamp(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    static void Store(int value)
    {
        EncryptedPlayerPrefs.SetInt(WalletKey, value);
        onMoneyUpdate(value);
    }

    [ResetOnHostStart]
    static void ResetForHost() => onMoneyUpdate = Nothing;
}
