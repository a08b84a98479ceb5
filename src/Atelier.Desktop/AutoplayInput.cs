using Atelier.Engine;
using Atelier.Game.Autoplay;

namespace Atelier.Desktop;

/// <summary>
/// The input of an --autoplay run: the keyboard still comes from the device, the pointer from a
/// <see cref="HumanPlayer"/> that looks at each frame as the window shows it. What the player does
/// goes to the log, with the minutes since it came into the gallery.
/// </summary>
internal sealed class AutoplayInput : IInputSource
{
    readonly IInputSource? _device;
    readonly HumanPlayer _player;

    public AutoplayInput(IInputSource? device, int seed)
    {
        _device = device;
        _player = new HumanPlayer(seed);
        _player.said += line => Log.Info($"[Autoplay] {_player.LevelSeconds / 60:0.00} min in {_player.LevelScene}: {line}");
        Log.Info($"[Autoplay] a player at human speed plays (seed {seed})");
    }

    public void Poll(InputFrame into)
    {
        _device?.Poll(into);
        // The mouse only looks on: its place, buttons and wheel are the player's.
        into.PointerPath.Clear();
        into.MiddleDown = false;
        into.Wheel = 0;
        _player.Poll(into);
    }
}
