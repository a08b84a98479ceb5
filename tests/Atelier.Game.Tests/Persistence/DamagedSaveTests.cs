/*
 * Saves a gallery, spoils one stored value in PlayerPrefs, opens the game again from the same
 * folder and checks that the loss stays with that value. SaveAGallery runs the first game and does
 * the damage for the image tests; the cash and clock test does the same steps itself. The order
 * matters: the save comes before the damage, which it would otherwise overwrite, and the first
 * game is disposed before Continue opens the second. Refused values must also be named in the log
 * by their key.
 */
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Tests.Gallery;
using static Atelier.Game.Tests.Persistence.SavedGallery;

namespace Atelier.Game.Tests.Persistence;

public sealed class DamagedSaveTests
{
    public enum Damage { NotBase64, NotAnImage, Missing, OtherShape, SmallerOfTheSameShape }

    static readonly Color Green = new(0.2f, 0.6f, 0.3f, 1);

    /// <summary>
    /// Gives the text stored in place of an image. NotAnImage is valid base64 around bytes that are
    /// no picture, so it gets past the first decoding step and fails at the second, while NotBase64
    /// fails at once. Missing falls to the empty text, which is not written, since SaveAGallery
    /// deletes the key instead.
    /// </summary>
    static string Damaged(Damage damage) => damage switch
    {
        Damage.NotBase64 => "this is not an image!",
        Damage.NotAnImage => Convert.ToBase64String("GIF89a and then nothing of a picture"u8.ToArray()),
        // The canvas is wider than 4 : 3.
        Damage.OtherShape => Convert.ToBase64String(Filled(40, 30, Green).EncodeToPNG()),
        Damage.SmallerOfTheSameShape => Convert.ToBase64String(Filled(SmallerWidth, SmallerHeight, Green).EncodeToPNG()),
        _ => "",
    };

    /// <summary>Half the canvas each way, as a canvas made in a smaller window of the same shape would be.</summary>
    static int SmallerWidth => (DrawingCanvas.Instance!.textureSize.x + 1) / 2;

    /// <summary>
    /// Halves round up: a height of 5 gives 3, while 1080 gives 540.
    /// </summary>
    static int SmallerHeight => (DrawingCanvas.Instance!.textureSize.y + 1) / 2;

    static Texture2D Filled(int width, int height, Color colour)
    {
        var image = new Texture2D(width, height);
        image.Fill(colour);
        return image;
    }

    /// <summary>
    /// Single throws unless exactly one layer has this tool name, so a misspelt name fails loudly.
    /// </summary>
    static DrawingLayer Layer(string tool) => DrawingCanvas.Instance!.drawingLayers.Single(l => l.toolname == tool);

    /// <summary>A game saved with a painting of brush and marker on the canvas, a pencil picture in frame 1 and a spray picture in frame 2.</summary>
    static void SaveAGallery(SavedGallery folder, string damagedKey, Damage damage)
    {
        using var market = folder.NewGame();
        market.PaintAndSave("brush", "marker");
        Market.Hang(Market.Frame(1), "pencil");
        Market.Hang(Market.Frame(2), "spray");
        Market.Painter.Money = 275;
        SaveByHand(market.Game);
        // "frame" stands for the pencil image of frame 1, whose key is built from the frame
        // itself; other texts, such as "brush", are used as the key directly.
        var key = damagedKey == "frame" ? SavesLevel1.FrameLayerKey(Market.Frame(1).frameKey, "pencil") : damagedKey;
        if (damage == Damage.Missing) PlayerPrefs.DeleteKey(key);
        else PlayerPrefs.SetString(key, Damaged(damage));
    }

    [Theory]
    [InlineData(Damage.NotBase64)]
    [InlineData(Damage.NotAnImage)]
    [InlineData(Damage.Missing)]
    [InlineData(Damage.OtherShape)]
    public void A_damaged_canvas_layer_stays_empty_is_named_in_the_log_and_the_rest_of_the_game_comes_back(Damage damage)
    {
        using var folder = new SavedGallery();
        SaveAGallery(folder, "brush", damage);

        using var market = folder.Continue();
        Assert.True(Layer("brush").isBlankImage);
        Assert.False(Layer("marker").isBlankImage);
        Assert.True(Market.Frame(1).HaveTexture("pencil"));
        Assert.True(Market.Frame(2).HaveTexture("spray"));
        Assert.Equal(275, Market.Painter.Money);
        Assert.Contains(Log.Lines, l => l.Level != LogLevel.Info && l.Text.Contains("\"brush\""));
        // Nothing is written over the damaged value until the player saves again.
        market.Game.Step(5);
        // Of the damage kinds, Missing alone leaves no key; for the others the spoilt text must
        // still be there, unchanged.
        Assert.Equal(damage == Damage.Missing, !PlayerPrefs.HasKey("brush"));
        if (damage != Damage.Missing) Assert.Equal(Damaged(damage), PlayerPrefs.GetString("brush"));
    }

    [Theory]
    [InlineData(Damage.NotBase64)]
    [InlineData(Damage.NotAnImage)]
    [InlineData(Damage.Missing)]
    public void A_damaged_frame_image_leaves_that_frame_empty_and_the_others_whole(Damage damage)
    {
        using var folder = new SavedGallery();
        SaveAGallery(folder, "frame", damage);

        using var market = folder.Continue();
        var key = SavesLevel1.FrameLayerKey(Market.Frame(1).frameKey, "pencil");
        // Asked without a tool name, so the frame must hold no picture from any tool, not just
        // none from the pencil.
        Assert.False(Market.Frame(1).HaveTexture());
        Assert.True(Market.Frame(2).HaveTexture("spray"));
        Assert.False(Layer("brush").isBlankImage);
        Assert.Contains(Log.Lines, l => l.Level != LogLevel.Info && l.Text.Contains(key));
        if (damage != Damage.Missing) Assert.Equal(Damaged(damage), PlayerPrefs.GetString(key));
    }

    /// <summary>
    /// Day 40 at 15:00, counted from the first day of the calendar: far enough from
    /// DateTime.MinValue that a restored clock cannot be mistaken for one started afresh.
    /// </summary>
    static readonly DateTime SavedClock = DateTime.MinValue.AddDays(39).AddHours(15);

    /// <summary>The stored value of a key, with null for none; whether the restore refuses it.</summary>
    public static TheoryData<string, object?, bool> CashAndClock() => new()
    {
        { SavesLevel1.MoneyKey, -40, true },
        { SavesLevel1.MoneyKey, -1, true },
        { SavesLevel1.MoneyKey, 0, false },
        { SavesLevel1.MoneyKey, "275", true },
        { SavesLevel1.MoneyKey, null, true },
        { SavesLevel1.GameDateTimeKey, "the fortieth day", true },
        { SavesLevel1.GameDateTimeKey, "", true },
        { SavesLevel1.GameDateTimeKey, null, true },
        // The calendar's last year would stop the clock before the year is out.
        { SavesLevel1.GameDateTimeKey, "9999-12-31T23:59:59.0000000", true },
        { SavesLevel1.GameDateTimeKey, "9999-01-01T00:00:00.0000000", true },
        { SavesLevel1.GameDateTimeKey, "9998-12-31T23:59:59.9999999", false },
        { SavesLevel1.GameDateTimeKey, "0001-01-01T00:00:00.0000000", false },
    };

    [Theory]
    [MemberData(nameof(CashAndClock))]
    public void A_damaged_cash_or_clock_starts_afresh_and_is_named_in_the_log(string key, object? stored, bool refused)
    {
        using var folder = new SavedGallery();
        using (var market = folder.NewGame())
        {
            Market.Painter.Money = 275;
            TimeManager.Instance!.SetTime(SavedClock);
            SaveByHand(market.Game);
            // Runs after the save, so the stored value is the one the next game reads. The type of
            // the row's value picks the setter: "275" is put as text under a key that normally
            // holds an integer.
            switch (stored)
            {
                case null: PlayerPrefs.DeleteKey(key); break;
                case int number: PlayerPrefs.SetInt(key, number); break;
                case string text: PlayerPrefs.SetString(key, text); break;
            }
        }

        using var again = folder.Continue();
        var named = Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\"")).ToList();
        // Works both ways: an accepted value, such as cash of 0, must leave no warning that names
        // its key.
        Assert.Equal(refused, named.Count > 0);
        var clock = TimeManager.Instance!;
        if (key == SavesLevel1.MoneyKey)
        {
            Assert.Equal(refused ? 0 : stored, Market.Painter.Money);
            // Damaged cash must not take the clock with it: the saved time comes back, with up to
            // a day allowed for what has run since.
            Assert.InRange(clock.gameDateTime, SavedClock, SavedClock.AddDays(1));
            return;
        }
        Assert.Equal(275, Market.Painter.Money);
        // A refused clock begins at DateTime.MinValue, an accepted one at the time stored; the two
        // hours allowed below cover the game time that passes while the level opens.
        var start = refused ? DateTime.MinValue : SavesLevel1.ParseGameTime((string)stored!);
        Assert.InRange(clock.gameDateTime, start, start.AddHours(2));
        // The clock goes on from where it stands.
        var before = clock.gameDateTime;
        again.Game.Advance(1);
        Assert.True(clock.gameDateTime > before, "the clock stands still");
    }

    [Fact]
    public void A_canvas_layer_painted_in_a_smaller_window_is_fitted_to_this_canvas()
    {
        using var folder = new SavedGallery();
        SaveAGallery(folder, "marker", Damage.SmallerOfTheSameShape);

        using var market = folder.Continue();
        var marker = Layer("marker").targetTexture!;
        var brush = Layer("brush").targetTexture!;
        // The brush layer was saved whole, so its size serves as the measure for the fitted marker
        // layer.
        Assert.Equal((brush.width, brush.height), (marker.width, marker.height));
        // The green comes from the replacement image and not from the painting, so finding it in
        // the middle shows that the smaller image was loaded and scaled.
        Assert.Equal((Color32)Green, marker.GetPixel32(marker.width / 2, marker.height / 2));
    }
}
