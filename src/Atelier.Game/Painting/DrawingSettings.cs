using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>Settings shared by every drawing layer.</summary>
public static class DrawingSettings
{
    /// <summary>The layouts a layer image can have; layers use only the one below.</summary>
    public enum PixelFormat
    {
        RGBA32 = 0,
    }

    /// <summary>Layer images hold 8 bits per channel; the float mirrors hold the exact values.</summary>
    public const PixelFormat textureFormat = PixelFormat.RGBA32;

    /// <summary>The default of <see cref="historyMemoryBudget"/>: 512 MiB.</summary>
    public const long DefaultHistoryMemoryBudget = 512L * 1024 * 1024;

    /// <summary>
    /// Bytes the undo steps of one canvas may hold before the oldest steps are dropped. A new
    /// history takes the value current when it is made.
    /// </summary>
    public static long historyMemoryBudget = DefaultHistoryMemoryBudget;

    [ResetOnHostStart]
    static void Reset() => historyMemoryBudget = DefaultHistoryMemoryBudget;
}
