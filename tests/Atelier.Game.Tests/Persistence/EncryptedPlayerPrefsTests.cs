/*
 * Checks a store that keeps a value in PlayerPrefs beside two companion entries: an MD5 digest
 * under the suffix _encryption_check, and under _used_key the position in a table of key texts
 * that went into it. A read builds the digest again from the stored value and returns the caller's
 * default when the two differ. Most tests therefore write through EncryptedPlayerPrefs, change an
 * entry through PlayerPrefs underneath, and read again. Tests about restarts or settings open
 * further hosts of their own, on a shared data folder or on altered content.
 */
using System.Security.Cryptography;
using System.Text;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Storage;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Persistence;

public sealed class EncryptedPlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own host,
    /// which Dispose closes afterwards.
    /// </summary>
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_key_never_written_reads_as_the_default_given(int defaultValue)
    {
        Assert.Equal(defaultValue, EncryptedPlayerPrefs.GetInt("never", defaultValue));
        Assert.Equal(defaultValue, EncryptedPlayerPrefs.GetFloat("never", defaultValue));
        // With no default given, an integer falls back to 0 and a text to the empty string.
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("never"));
        Assert.Equal("", EncryptedPlayerPrefs.GetString("never"));
        Assert.Equal("fallback", EncryptedPlayerPrefs.GetString("never", "fallback"));
    }

    [Fact]
    public void A_hand_edited_integer_reads_as_the_default_while_the_key_stays()
    {
        EncryptedPlayerPrefs.SetInt("shop_money", 42);
        Assert.Equal(42, EncryptedPlayerPrefs.GetInt("shop_money", 0));

        PlayerPrefs.SetInt("shop_money", 43);

        // The digest was made for 42, so 43 does not match it and the default comes back.
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("shop_money", 0));
        Assert.True(EncryptedPlayerPrefs.HasKey("shop_money"));
        // Nothing is repaired: the edited entry is still there.
        Assert.Equal(43, PlayerPrefs.GetInt("shop_money"));
    }

    [Theory]
    [InlineData(2.5004f, 2.5004f)] // the same thousandths (2500) pass and keep their full precision
    [InlineData(2.6f, 0f)]
    [InlineData(2.4999f, 0f)]      // 2499 thousandths: below the written 2500
    public void A_hand_edited_float_passes_only_within_the_same_thousandth(float edited, float expected)
    {
        EncryptedPlayerPrefs.SetFloat("volume", 2.5f);
        Assert.Equal(2.5f, EncryptedPlayerPrefs.GetFloat("volume"));

        PlayerPrefs.SetFloat("volume", edited);

        // A passing edit is returned as edited, 2.5004 and not the 2.5 that was written; a failing
        // one gives 0, the default when none is named.
        Assert.Equal(expected, EncryptedPlayerPrefs.GetFloat("volume"));
    }

    [Theory]
    [InlineData(1.5f, "1500")]
    [InlineData(0.0004f, "0")]
    [InlineData(-0.0015f, "-2")]
    [InlineData(-12f, "-12000")]
    public void A_float_enters_the_digest_as_its_thousandths_rounded_down(float value, string text)
    {
        // Rounding goes towards minus infinity: -0.0015 is -1.5 thousandths and becomes -2, where
        // cutting off the fraction would give -1.
        Assert.Equal(text, EncryptedPlayerPrefs.FloatText(value));
    }

    [Fact]
    public void Negative_numbers_and_empty_texts_are_stored_and_verified()
    {
        EncryptedPlayerPrefs.SetInt("debt", -12);
        EncryptedPlayerPrefs.SetFloat("drift", -0.0015f);
        EncryptedPlayerPrefs.SetString("note", "");

        // The defaults here differ from what was written, so a failed check cannot pass for a
        // correct read.
        Assert.Equal(-12, EncryptedPlayerPrefs.GetInt("debt", 5));
        Assert.Equal(-0.0015f, EncryptedPlayerPrefs.GetFloat("drift", 5));
        Assert.Equal("", EncryptedPlayerPrefs.GetString("note", "unverified"));
    }

    [Fact]
    public void Reading_with_another_type_than_the_writer_gives_the_default()
    {
        EncryptedPlayerPrefs.SetInt("custom", 1);

        // The type marker is part of the digested text, so an entry written as an integer does not
        // verify as a text or a float.
        Assert.Equal("no", EncryptedPlayerPrefs.GetString("custom", "no"));
        Assert.Equal(-1f, EncryptedPlayerPrefs.GetFloat("custom", -1f));
    }

    [Fact]
    public void A_value_written_through_the_plain_store_alone_reads_as_the_default()
    {
        PlayerPrefs.SetInt("shop_money", 500);

        // The plain store writes no companions, so there is no digest for the 500 to match.
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("shop_money"));
    }

    [Fact]
    public void DeleteKey_leaves_no_companion_behind()
    {
        EncryptedPlayerPrefs.SetString("getted_items", "hat_1");

        // Three entries belong to the key, the value and its two companions, and all of them have
        // to go.
        EncryptedPlayerPrefs.DeleteKey("getted_items");

        Assert.False(EncryptedPlayerPrefs.HasKey("getted_items"));
        Assert.False(PlayerPrefs.HasKey("getted_items_encryption_check"));
        Assert.False(PlayerPrefs.HasKey("getted_items_used_key"));
        Assert.Equal("none", EncryptedPlayerPrefs.GetString("getted_items", "none"));
    }

    [Fact]
    public void The_digest_is_md5_of_marker_private_key_table_text_and_value()
    {
        EncryptedPlayerPrefs.SetInt("shop_money", 150);

        var position = PlayerPrefs.GetInt("shop_money_used_key", -1);
        var text = "int_" + EncryptedPlayerPrefs.privateKey + "_" + EncryptedPlayerPrefs.keys[position] + "_150";
        // Computed with the platform's MD5 instead of the class's own helper, so that an error
        // there cannot confirm itself. Two lowercase hex digits for each of the 16 bytes make the
        // 32 characters matched below.
        var independent = string.Concat(MD5.HashData(Encoding.UTF8.GetBytes(text)).Select(b => b.ToString("x2")));

        Assert.InRange(position, 0, 4);
        Assert.Equal(independent, PlayerPrefs.GetString("shop_money_encryption_check"));
        Assert.Matches("^[0-9a-f]{32}$", independent);
    }

    [Fact]
    public void A_known_text_digests_to_its_published_md5()
    {
        // RFC 1321's own test vector.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", EncryptedPlayerPrefs.Md5("abc"));
    }

    [Fact]
    public void A_position_outside_the_table_fails_the_check()
    {
        EncryptedPlayerPrefs.SetInt("daily_day", 3);

        // The table has positions 0 to 4, so 5 is the first one past its end; the read must answer
        // with the default and not throw.
        PlayerPrefs.SetInt("daily_day_used_key", 5);

        Assert.Equal(-1, EncryptedPlayerPrefs.GetInt("daily_day", -1));
    }

    [Fact]
    public void Rewriting_the_same_value_uses_a_random_position_and_still_reads_back()
    {
        var positions = new HashSet<int>();
        // If the five positions are equally likely, forty writes all landing on the same one has a
        // chance of 1 in 5 to the 39th, so the test does not fail by bad luck. Reading back after
        // each write checks the position just drawn.
        for (var i = 0; i < 40; i++)
        {
            EncryptedPlayerPrefs.SetInt("special_day", 9);
            positions.Add(PlayerPrefs.GetInt("special_day_used_key"));
            Assert.Equal(9, EncryptedPlayerPrefs.GetInt("special_day"));
        }
        Assert.True(positions.Count > 1);
        Assert.All(positions, p => Assert.InRange(p, 0, 4));
    }

    [Fact]
    public void Values_survive_a_restart_of_the_game()
    {
        var folder = TempFolders.NewPath("test");
        try
        {
            // The first host is closed before the second opens on the same folder, so the values
            // can only come from what was stored on disk.
            using (new TestHost(dataFolder: folder))
            {
                EncryptedPlayerPrefs.SetInt("shop_money", 77);
                EncryptedPlayerPrefs.SetFloat("drift", 2.5f);
                EncryptedPlayerPrefs.SetString("Hat", "hat_bowler");
            }
            using (new TestHost(dataFolder: folder))
            {
                Assert.Equal(77, EncryptedPlayerPrefs.GetInt("shop_money"));
                Assert.Equal(2.5f, EncryptedPlayerPrefs.GetFloat("drift"));
                Assert.Equal("hat_bowler", EncryptedPlayerPrefs.GetString("Hat", "none"));
            }
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the host is gone,
            // which would stop the folder from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            TempFolders.Delete(folder);
        }
    }

    /// <summary>
    /// This and the table below must match the text in the content's settings.json, because the
    /// test finds them there by replacement; if they differed, Replace would change nothing and the
    /// malformed values would never be tried.
    /// </summary>
    const string ShippedKey = "Ga7LeRy2pAint9Qx";
    const string ShippedTable = "c4nvas8er,br0shw0rk,vern1sage,ochre5tub,easel3leg";

    // A key or table the game's own settings spoil gives way to the built-in one, which the
    // shipped settings hold too.
    [Theory]
    [InlineData("AbCdEfGh12345678", "abcdefgh,ijklmnop,qrstuvwxy,yz012345,6789abcd", "AbCdEfGh12345678", "abcdefgh,ijklmnop,qrstuvwxy,yz012345,6789abcd")]
    [InlineData("AbCdEfGh1234567", "abcdefgh,ijklmnop,qrstuvwx,yz012345,6789abcd", ShippedKey, "abcdefgh,ijklmnop,qrstuvwx,yz012345,6789abcd")]
    [InlineData("AbCdEfGh123456789", "abcdefgh,ijklmnop,qrstuvwx,yz012345", ShippedKey, ShippedTable)]
    [InlineData("AbCdEfGh1234567-", "abcdefgh,ijklmnop,qrstuvwx,yz012345,6789abcd,efghijkl", ShippedKey, ShippedTable)]
    [InlineData("AbCdEfGh12345678", "abcdefg,ijklmnop,qrstuvwx,yz012345,6789abcd", "AbCdEfGh12345678", ShippedTable)]
    [InlineData("AbCdEfGh12345678", "abcdefghij,ijklmnop,qrstuvwx,yz012345,6789abcd", "AbCdEfGh12345678", ShippedTable)]
    [InlineData("AbCdEfGh12345678", "Abcdefgh,ijklmnop,qrstuvwx,yz012345,6789abcd", "AbCdEfGh12345678", ShippedTable)]
    [InlineData("AbCdEfGh12345678", "abcdefgh,ijklmnop,qrstuvwx,yz012345,6789abc-", "AbCdEfGh12345678", ShippedTable)]
    public void A_malformed_shipped_key_or_table_gives_way_to_the_built_in_one(string key, string table, string keyUsed, string tableUsed)
    {
        // The rows mark out what is accepted. A key has 16 letters or digits: 15, 17 or a hyphen
        // spoil it. A table has five entries of 8 or 9 lowercase letters or digits: four or six
        // entries, a length of 7 or 10, a capital or a hyphen spoil it.
        var shipped = File.ReadAllText(Path.Combine(ContentFiles.Root, "settings.json"))
            .Replace(ShippedKey, key, StringComparison.Ordinal).Replace(ShippedTable, table, StringComparison.Ordinal);
        // The changed content has to be in place before the host opens. Disposal runs in reverse,
        // so the host closes before the content copy goes.
        using var content = new ContentCopy().With("settings.json", shipped);
        using var host = new TestHost();

        Assert.Equal(keyUsed, EncryptedPlayerPrefs.privateKey);
        Assert.Equal(tableUsed, string.Join(",", EncryptedPlayerPrefs.keys));
        // Key and table are judged separately, with one warning for each that was replaced: the
        // second row loses its key and keeps its table, which makes one, and the third loses both,
        // which makes two.
        Assert.Equal((keyUsed != key ? 1 : 0) + (tableUsed != table ? 1 : 0), Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("is used.")));
    }

    [Fact]
    public void Keys_in_the_players_own_settings_are_ignored_so_stored_values_stay_readable()
    {
        var folder = TempFolders.NewPath("test");
        Directory.CreateDirectory(folder);
        try
        {
            using (new TestHost(dataFolder: folder)) EncryptedPlayerPrefs.SetInt("shop_money", 500);
            File.WriteAllText(Path.Combine(folder, "settings.json"),
                """{ "encryptedPrefs.privateKey": "AbCdEfGh12345678", "encryptedPrefs.keys": "abcdefgh,ijklmnop,qrstuvwx,yz012345,6789abcd" }""");

            using (new TestHost(dataFolder: folder))
            {
                Assert.Equal(500, EncryptedPlayerPrefs.GetInt("shop_money"));
                // One warning for the key and one for the table.
                Assert.Equal(2, Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("is ignored")));
                EncryptedPlayerPrefs.SetInt("shop_money", 600);
            }
            File.Delete(Path.Combine(folder, "settings.json"));
            // The 600 was written while the player's settings were present and still verifies once
            // they are deleted, so they did not enter the digest on writing either.
            using (new TestHost(dataFolder: folder)) Assert.Equal(600, EncryptedPlayerPrefs.GetInt("shop_money"));
        }
        finally
        {
            TempFolders.Delete(folder);
        }
    }

    [Fact]
    public void The_first_failed_check_of_a_run_is_logged_once_and_an_absent_value_not_at_all()
    {
        EncryptedPlayerPrefs.GetInt("never_written", 3);
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("fails its check"));

        EncryptedPlayerPrefs.SetInt("shop_money", 42);
        EncryptedPlayerPrefs.SetString("Hat_index", "beret");
        PlayerPrefs.SetInt("shop_money", 4200);
        PlayerPrefs.SetString("Hat_index", "crown");
        // Three reads fail across two keys, yet one line is expected, and it names the key that
        // failed first.
        EncryptedPlayerPrefs.GetInt("shop_money");
        EncryptedPlayerPrefs.GetString("Hat_index");
        EncryptedPlayerPrefs.GetInt("shop_money");

        var line = Assert.Single(Log.Lines, l => l.Text.Contains("fails its check"));
        Assert.Contains("'shop_money'", line.Text);
    }
}
