using Atelier.Engine;


namespace Atelier.Game.Gallery;

/// <summary>The gallery screen's hold on the game clock: all but halting it, and giving it its speed back.</summary>
public sealed class ClockControls : Behaviour
{
    /// <summary>The gallery screen these panels make up.</summary>
    InterfaceController screen => _screen ??= GetComponent<InterfaceController>()!;
    [NotCopied] InterfaceController? _screen;

    /// <summary>The level's parts, as handed to the screen.</summary>
    LevelParts parts => screen.parts;

    /// <summary>The clock speed remembered by <see cref="TimeFlowStop"/>; 0 when nothing is remembered.</summary>
    public float timeflow;

    /// <summary>All but halts the clock, remembering its speed.</summary>
    public void TimeFlowStop()
    {
        if (!parts.clock) return;
        timeflow = parts.clock.dayDuration;
        parts.clock.SetDayDuration(100000);
    }

    /// <summary>Gives the clock back the speed remembered by <see cref="TimeFlowStop"/>.</summary>
    public void TimeFlowContinue()
    {
        if (timeflow == 0 || !parts.clock) return;
        parts.clock.SetDayDuration(timeflow);
    }
}
