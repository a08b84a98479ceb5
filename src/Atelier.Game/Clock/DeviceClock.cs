using Atelier.Engine;

namespace Atelier.Game.Clock;

/// <summary>
/// The desktop's own clock, local time. Everything that reads "the device's date and time" reads it
/// here, so that a test can stand the device at a chosen moment.
/// </summary>
public static class DeviceClock
{
    static readonly Func<DateTime> System = () => DateTime.Now;

    public static Func<DateTime> source { get; set; } = System;

    public static DateTime Now => source();

    [ResetOnHostStart]
    static void ResetForHost() => source = System;
}
