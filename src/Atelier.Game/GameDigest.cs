using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Atelier.Engine;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;

namespace Atelier.Game;

/// <summary>
/// A short account of the game's state for comparing two runs: the scene, the cash, the game's day,
/// the pictures sold and hung, a hash of every canvas layer's and every frame's pixels and of the
/// records of how they were made, and whether the level was won.
/// </summary>
public static class GameDigest
{
    public static string Of()
    {
        var scene = SceneManager.GetActiveScene().name;
        var cash = Player_AI.Instance ? Player_AI.Instance.Money : 0;
        var day = TimeManager.Instance ? TimeManager.Instance.lastDayInYear : 0;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (DrawingCanvas.Instance is { } canvas && canvas)
        {
            foreach (var layer in canvas.drawingLayers)
                if (layer.targetTexture is { } image) Add(hash, "canvas " + layer.toolname, image);
            if (canvas.board.record is { } record) Add(hash, "canvas timelapse", record.ToBytes());
        }
        var hung = 0;
        if (LevelController.Instance is { } level && level)
        {
            hung = level.pictureLinks.Count(f => f && f.HaveTexture());
            for (var i = 0; i < level.pictureLinks.Count; i++)
            {
                var frame = level.pictureLinks[i];
                if (!frame) continue;
                foreach (var (name, renderer) in frame.pictureLayers)
                    if (renderer && renderer.texture is { } image) Add(hash, $"frame {i} {name}", image);
                if (frame.timelapse is { } timelapse) Add(hash, $"frame {i} timelapse", timelapse);
            }
        }
        var won = LevelUI.Instance is { } ui && ui && ui.Won ? "yes" : "no";
        var pixels = Convert.ToHexString(hash.GetHashAndReset())[..16].ToLowerInvariant();
        return string.Create(CultureInfo.InvariantCulture, $"scene {scene}, cash {cash}, day {day}, sold {OfferDialog.soldCount}, hung {hung}, pixels {pixels}, won {won}");
    }

    static void Add(IncrementalHash hash, string where, byte[] bytes)
    {
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(where));
        hash.AppendData(bytes);
    }

    static void Add(IncrementalHash hash, string where, Texture2D image)
    {
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(where));
        hash.AppendData(MemoryMarshal.AsBytes(image.PixelArray.AsSpan()));
    }
}
