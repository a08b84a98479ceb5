using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using Atelier.Engine;

namespace Atelier.Game.Services;

/// <summary>
/// The full-screen loading overlay that covers every scene load. The first one created serves the
/// whole run (it survives scene loads); a copy brought by a later scene removes itself at once.
/// </summary>
public sealed class Loading : SingletonBehaviour<Loading>
{
    public static Loading? Instance => Published;

    protected override bool LongLived => true;

    /// <summary>False while a load is covered, true once the overlay has been closed.</summary>
    public static bool isDone;

    public Fade? fullscreenLoading;

    protected override void Awake()
    {
        if (!Publish()) return;
    }

    public void ForceOpen()
    {
        isDone = false;
        if (fullscreenLoading) fullscreenLoading.ForceOpenWithActive();
    }

    public static void Fullscreen()
    {
        isDone = false;
        if (Instance && Instance.fullscreenLoading) Instance.fullscreenLoading.ForceOpen();
    }

    public static void Close()
    {
        isDone = true;
        if (Instance && Instance.fullscreenLoading) Instance.fullscreenLoading.ForceClose();
    }

    public void SetIsDone(bool value) => isDone = value;

    [ResetOnHostStart]
    static void ResetForHost()
    {
        isDone = false;
    }
}
