using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Painting;

/// <summary>
/// The export of a timelapse on a screen: its button starts it; while it runs a progress bar takes
/// the button's place and the label beside it counts up; then the button comes back and the label
/// says where the file went, or why there is none (also as a notice where the screen has them).
/// </summary>
public sealed class TimelapseExportBar : Behaviour
{
    public Button? button;
    public Slider? bar;
    public Text? label;

    /// <summary>Starts the export of what the screen shows; null when it cannot start (it has told why).</summary>
    [NotCopied] public Func<TimelapseExport.Job?>? start;

    /// <summary>Whether the screen has a timelapse to export now.</summary>
    [NotCopied] public Func<bool>? available;

    [NotCopied] TimelapseExport.Job? _job;
    [NotCopied] bool _told;

    /// <summary>The export this bar started last.</summary>
    public TimelapseExport.Job? job => _job;

    public void Export()
    {
        if (TimelapseExport.busy || start?.Invoke() is not { } started) return;
        _job = started;
        _told = false;
        Show();
    }

    /// <summary>Shows a message in the label (why an export cannot start).</summary>
    public void Say(string text)
    {
        if (!label) return;
        label.text = text;
        label.gameObject.SetActive(true);
    }

    /// <summary>Forgets the last export's message (a screen shows another picture).</summary>
    public void Reset()
    {
        _job = null;
        if (label) label.gameObject.SetActive(false);
        Show();
    }

    protected override void Update() => Show();

    void Show()
    {
        var working = _job is { done: false };
        if (bar)
        {
            bar.gameObject.SetActive(working);
            if (working) bar.SetValueWithoutNotify(_job!.progress);
        }
        if (button)
        {
            button.gameObject.SetActive(!working);
            button.interactable = !TimelapseExport.busy && (available?.Invoke() ?? true);
        }
        if (_job is null) return;
        var message = _job.Message();
        if (label)
        {
            label.gameObject.SetActive(true);
            if (label.text != message) label.text = message;
        }
        if (_job.done && !_told)
        {
            _told = true;
            PictureExport.Notify(message);
        }
    }
}
