using Atelier.Game.Kit;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Album;

/// <summary>
/// The album in the menu: the sold pictures newest first, a page of thumbnails at a time with the
/// totals above them, and one picture's details (with its export) when it is opened. Thumbnails are
/// read and decoded on workers for the page shown only, and kept for a while, so hundreds of pictures
/// cost one page's worth.
/// </summary>
public sealed class AlbumScreen : Behaviour
{
    public const int PageSize = 12;
    const int KeptThumbnails = 48;

    public Fade? fade;
    public Fade? detailFade;
    public Text? totals, pageLabel, emptyText;
    public Button? previousButton, nextButton;
    public readonly List<AlbumCell> cells = new();
    public RawImage? detailPicture;
    public Text? detailTitle, detailLines;
    /// <summary>Over the picture while its timelapse plays: a white ground and the playback's layers.</summary>
    public RectTransform? timelapseView;
    public Button? playButton;
    public Image? playIcon;
    public Slider? scrubBar;
    /// <summary>Where the controls would be, for a picture without a timelapse: it says so.</summary>
    public Text? timelapseNote;
    public TimelapseExportBar? timelapseExport;

    [NotCopied] IReadOnlyList<AlbumRecord> _records = [];
    [NotCopied] int _page;
    [NotCopied] AlbumRecord? _shown;
    [NotCopied] Task<Texture2D?>? _detailLoad;
    [NotCopied] Task<PaintingRecord?>? _recordLoad;
    [NotCopied] PaintingRecord? _paintingRecord;
    [NotCopied] Timelapse? _timelapse;
    [NotCopied] bool _showingPlay = true;

    /// <summary>The shown picture's timelapse once it has been played or scrubbed; none before.</summary>
    public Timelapse? timelapse => _timelapse;

    /// <summary>Whether the shown picture's record is still being read.</summary>
    public bool loadingTimelapse => _recordLoad is not null;

    /// <summary>The shown picture's record, once read; none for a picture without one.</summary>
    public PaintingRecord? paintingRecord => _paintingRecord;

    /// <summary>The most a frame spends putting down the playback's stamps.</summary>
    static readonly TimeSpan PlaybackBudget = TimeSpan.FromMilliseconds(8);

    public int page => _page;
    public int pageCount => Math.Max(1, (_records.Count + PageSize - 1) / PageSize);
    public AlbumRecord? shownRecord => _shown;
    public IReadOnlyList<AlbumRecord> records => _records;

    static readonly Dictionary<string, Texture2D> Thumbnails = new();
    static readonly LinkedList<string> Recent = new();
    static readonly Dictionary<string, Task<Texture2D?>> Loading = new();

    /// <summary>Thumbnails decoded so far in this run (for the paging to be seen to load on demand).</summary>
    public static int thumbnailsLoaded { get; private set; }

    public void Open()
    {
        _records = Album.Records;
        _page = 0;
        Fill();
        if (fade) fade.ForceOpenWithActive();
    }

    public void Close()
    {
        CloseDetail();
        if (fade) fade.ForceCloseWithActive();
    }

    public void NextPage() => TurnTo(_page + 1);

    public void PreviousPage() => TurnTo(_page - 1);

    void TurnTo(int page)
    {
        var to = Math.Clamp(page, 0, pageCount - 1);
        if (to == _page) return;
        _page = to;
        Fill();
    }

    void Fill()
    {
        var (sold, earned, best) = Album.Totals;
        if (totals)
            totals.text = sold == 0 ? "" : LocalizationManager.Format(CultureInfo.CurrentCulture, "album.totals", "Pictures sold: {0}   Earned: {1}€   Best sale: {2}€", sold, earned, best?.price ?? 0);
        if (emptyText) emptyText.gameObject.SetActive(_records.Count == 0);
        for (var i = 0; i < cells.Count; i++)
        {
            var k = _page * PageSize + i;
            cells[i].Show(k < _records.Count ? _records[k] : null);
        }
        if (pageLabel)
            pageLabel.text = LocalizationManager.Format(CultureInfo.CurrentCulture, "album.page", "Page {0} of {1}", _page + 1, pageCount);
        if (previousButton) previousButton.interactable = _page > 0;
        if (nextButton) nextButton.interactable = _page < pageCount - 1;
    }

    /// <summary>Opens the details of the picture in cell <paramref name="cell"/> of the page.</summary>
    public void ShowDetail(AlbumCell cell)
    {
        if (cell.record is not { } record) return;
        _shown = record;
        if (detailTitle) detailTitle.text = Title(record);
        if (detailLines) detailLines.text = Lines(record);
        if (detailPicture)
        {
            detailPicture.texture = null;
            var png = Album.PicturePath(record);
            var picture = detailPicture;
            // The full picture is read on a worker; the detail shows its thumbnail until then.
            picture.texture = Thumbnail(record);
            _detailLoad = LoadPicture(png);
        }
        DropTimelapse();
        if (timelapseExport) timelapseExport.Reset();
        if (record.timelapse)
        {
            var path = Album.TimelapsePath(record);
            _recordLoad = Task.Run(() => ReadRecord(path));
            Note(null);
        }
        else
        {
            Note(UiKit.Text(TimelapseExport.NoneKey, TimelapseExport.NoneText));
        }
        if (detailFade) detailFade.ForceOpenWithActive();
    }

    /// <summary>Shows the timelapse's controls, or in their place why there is no timelapse.</summary>
    void Note(string? why)
    {
        if (timelapseNote)
        {
            timelapseNote.text = why ?? "";
            timelapseNote.gameObject.SetActive(why is not null);
        }
        if (playButton) playButton.gameObject.SetActive(why is null);
        if (scrubBar)
        {
            scrubBar.gameObject.SetActive(why is null);
            scrubBar.SetValueWithoutNotify(0);
        }
        if (timelapseExport) timelapseExport.gameObject.SetActive(why is null);
        var ready = why is null && _paintingRecord is not null;
        if (playButton) playButton.interactable = ready;
        if (scrubBar) scrubBar.interactable = ready;
    }

    static PaintingRecord? ReadRecord(string path)
    {
        try
        {
            var record = PaintingRecord.FromBytes(File.ReadAllBytes(path), out var error);
            if (record is null) Log.Warning($"Album: the timelapse {path} could not be read: {error}");
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Album: the timelapse {path} could not be read: {e.Message}");
            return null;
        }
    }

    protected override void Update()
    {
        if (_detailLoad is { IsCompleted: true } done)
        {
            _detailLoad = null;
            if (_shown is not null && detailPicture && done.Result is { } image) detailPicture.texture = image;
        }
        if (_recordLoad is { IsCompleted: true } read)
        {
            _recordLoad = null;
            _paintingRecord = read.Result;
            Note(_paintingRecord is null ? UiKit.Text("album.timelapse.damaged", "The timelapse of this picture could not be read.") : null);
        }
        if (_timelapse is null) return;
        _timelapse.Update(Time.unscaledDeltaTime, PlaybackBudget);
        if (scrubBar) scrubBar.SetValueWithoutNotify(_timelapse.progress);
        if (playIcon && _showingPlay == _timelapse.playing)
        {
            _showingPlay = !_timelapse.playing;
            playIcon.sprite = SpriteFactory.Icon(_showingPlay ? IconKind.Play : IconKind.Pause, 96, UiKit.Ink);
        }
        // A record cut short ends on the picture itself.
        if (timelapseView) timelapseView.gameObject.SetActive(!(_timelapse.truncated && _timelapse.progress >= 1f && _timelapse.caughtUp));
    }

    /// <summary>Plays the timelapse from where it stands (from the start at its end), or pauses it.</summary>
    public void TogglePlay()
    {
        if (Prepared() is not { } playback) return;
        if (playback.playing) playback.Pause();
        else playback.Play();
    }

    /// <summary>The scrub bar was moved: the playback jumps there.</summary>
    public void Scrub(float fraction) => Prepared()?.Seek(fraction);

    /// <summary>The playback of the shown picture, made (with its layers over the picture) when first wanted.</summary>
    Timelapse? Prepared()
    {
        if (_timelapse is not null) return _timelapse;
        if (_paintingRecord is null || !timelapseView) return null;
        _timelapse = new Timelapse(_paintingRecord, DrawingCanvas.StampOf);
        foreach (var layer in _timelapse.board.drawingLayers)
        {
            var image = UIFactory.CreateRawImage("Layer " + layer.toolname, timelapseView, layer.targetTexture, default);
            image.rectTransform.Stretch();
            image.raycastTarget = false;
        }
        timelapseView.gameObject.SetActive(true);
        return _timelapse;
    }

    void DropTimelapse()
    {
        _timelapse = null;
        _recordLoad = null;
        _paintingRecord = null;
        if (!timelapseView) return;
        foreach (var child in timelapseView.Cast<Transform>().ToList()) Destroy(child.gameObject);
        timelapseView.gameObject.SetActive(false);
        if (playIcon && !_showingPlay)
        {
            _showingPlay = true;
            playIcon.sprite = SpriteFactory.Icon(IconKind.Play, 96, UiKit.Ink);
        }
    }

    /// <summary>Starts the export of the shown picture's timelapse (ending on the kept picture itself).</summary>
    public TimelapseExport.Job? ExportTimelapse()
    {
        if (_shown is not { } record || _paintingRecord is null) return null;
        var png = Album.PicturePath(record);
        return TimelapseExport.Start(Title(record), _paintingRecord.Snapshot(), () =>
        {
            var image = new Texture2D(1, 1);
            if (!image.LoadImage(File.ReadAllBytes(png), out var error)) throw new IOException($"{png}: {error}");
            return image;
        });
    }

    /// <summary>Whether the opened picture is still being read.</summary>
    public bool loadingDetail => _detailLoad is not null;

    public void CloseDetail()
    {
        _shown = null;
        _detailLoad = null;
        DropTimelapse();
        if (detailFade) detailFade.ForceCloseWithActive();
    }

    public void ExportShown()
    {
        if (_shown is { } record) PictureExport.ExportFile(Title(record), Album.PicturePath(record));
    }

    public static string Title(AlbumRecord record) => record.title.Length > 0 ? record.title : UiKit.Text("gameui.picture.untitled", "Untitled");

    /// <summary>The details under the title: where and when, to whom, for how much.</summary>
    public static string Lines(AlbumRecord record)
    {
        var place = record.locationId.Length > 0 ? LocalizationManager.GetLocalizedString(record.locationId) : "";
        if (place.Length == 0) place = record.location;
        var day = LocalizationManager.Format(CultureInfo.CurrentCulture, "album.day", "day {0}", record.day);
        var buyer = record.critic ? UiKit.Text("album.critic", "Bought by the critic") : UiKit.Text("album.visitor", "Bought by a visitor");
        var price = LocalizationManager.Format(CultureInfo.CurrentCulture, "album.price", "Price: {0}€", record.price);
        // The date as the player's language writes it, not as the machine's settings would.
        var date = record.soldAt.ToLocalTime().ToString("d", LanguageManager.Culture);
        return $"{place}, {day}\n{buyer}\n{price}\n{date}";
    }

    static Task<Texture2D?> LoadPicture(string png) => Task.Run(() => Decode(png));

    static Texture2D? Decode(string png)
    {
        try
        {
            if (!File.Exists(png)) return null;
            var image = new Texture2D(1, 1) { name = Path.GetFileName(png) };
            return image.LoadImage(File.ReadAllBytes(png), out var error) ? image : Logged(png, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Logged(png, e.Message);
        }
    }

    static Texture2D? Logged(string png, string error)
    {
        Log.Warning($"Album: {png} could not be shown: {error}");
        return null;
    }

    /// <summary>The record's thumbnail if it is at hand; otherwise it starts loading and this gives null.</summary>
    public static Texture2D? Thumbnail(AlbumRecord record)
    {
        if (Thumbnails.TryGetValue(record.id, out var kept))
        {
            Recent.Remove(record.id);
            Recent.AddFirst(record.id);
            return kept;
        }
        if (Loading.TryGetValue(record.id, out var loading))
        {
            if (!loading.IsCompleted) return null;
            Loading.Remove(record.id);
            if (loading.Result is not { } image) return null;
            Thumbnails[record.id] = image;
            Recent.AddFirst(record.id);
            thumbnailsLoaded++;
            while (Recent.Count > KeptThumbnails)
            {
                Thumbnails.Remove(Recent.Last!.Value);
                Recent.RemoveLast();
            }
            return image;
        }
        var path = Album.ThumbnailPath(record);
        Loading[record.id] = Task.Run(() => Decode(path));
        return null;
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        Thumbnails.Clear();
        Recent.Clear();
        Loading.Clear();
        thumbnailsLoaded = 0;
    }
}

/// <summary>One place of the album's page: a thumbnail and its caption; a tap opens the picture.</summary>
public sealed class AlbumCell : Behaviour
{
    public RawImage? picture;
    public Text? caption;
    public Button? button;
    public AlbumRecord? record;

    public void Show(AlbumRecord? shown)
    {
        record = shown;
        gameObject.SetActive(shown is not null);
        if (shown is null) return;
        if (caption) caption.text = $"{AlbumScreen.Title(shown)} · {shown.price.ToString(CultureInfo.CurrentCulture)}€";
        if (picture) picture.texture = AlbumScreen.Thumbnail(shown);
    }

    protected override void Update()
    {
        if (record is null || !picture || picture.texture is not null) return;
        picture.texture = AlbumScreen.Thumbnail(record);
    }
}
