using System.Globalization;
using System.Numerics;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Games.Puzzle;

/// <summary>
/// The picture chooser on the puzzle screen: ten packaged pictures, a mark on the one last pressed, and on
/// confirmation the marked picture goes to the puzzle. The mark stays across openings. Of the full pictures it holds
/// at most the marked entry's and the one on the board: each is decoded for this chooser alone (not kept by the
/// packaged resources) and released once it is neither marked nor on the board.
/// </summary>
public sealed class PictureItem : Component
{
    public const int PictureCount = 10;
    public const string PicturePrefix = "Texture/PicturePuzzle_";

    /// <summary>The same pictures at about the size an entry shows them, so opening the chooser decodes little and builds no mipmaps.</summary>
    public const string ThumbnailPrefix = "Texture/Thumbs/PicturePuzzle_";
    public const string ContentPath = "Scroll View/Viewport/Content";
    public const string ItemPath = "Scroll View/Viewport/Content/item";
    public const string ReturnButtonPath = "returnBtn";
    public const string SureButtonPath = "sureBtn";

    /// <summary>The toast of a confirmation with no picture marked.</summary>
    public const string NoneChosenText = "先点一张图哦";

    /// <summary>Entries per row of the grid the list is laid out in.</summary>
    public const int Columns = 5;

    /// <summary>Room around the grid for the marks, which stand out over the entries' edges.</summary>
    public const float Padding = 24;

    public Button? returnBtn;
    public Button? sureBtn;
    public GameObject? Content;
    public GameObject? item;
    public readonly GameObject?[] allPic = new GameObject?[PictureCount];
    public int ChoosePicIndex = -1;

    // The marked entry's full picture, decoding beside the frame loop or decoded; and the picture on the board that
    // came from this chooser (the board's opening picture is the packaged resources', never released here).
    private int fullIndex = -1;
    private Task<Texture2D?>? full;
    private CancellationTokenSource? fullWanted;
    private Texture2D? onBoard;
    private int onBoardIndex = -1;
    private int decoded;
    private int released;

    /// <summary>Full pictures decoded for this chooser so far.</summary>
    internal int PicturesDecoded => Volatile.Read(ref decoded);

    /// <summary>Full pictures of this chooser released so far; the difference to <see cref="PicturesDecoded"/> is what it holds.</summary>
    internal int PicturesReleased => Volatile.Read(ref released);

    /// <summary>The full pictures held now: the marked entry's once decoded, and the one on the board.</summary>
    internal IEnumerable<Texture2D> HeldPictures =>
        new[] { full is { IsCompletedSuccessfully: true } f ? f.Result : null, onBoard }.OfType<Texture2D>().Where(t => !t.IsReleased).Distinct();

    protected override void Awake()
    {
        returnBtn = Bind<Button>(ReturnButtonPath);
        sureBtn = Bind<Button>(SureButtonPath);
        Content = BindObject(ContentPath);
        item = BindObject(ItemPath);
    }

    protected override void Start()
    {
        if (returnBtn != null)
        {
            returnBtn.Keys |= ButtonKeys.Escape;
        }

        returnBtn?.OnClick.AddListener(() => GameObject.SetActive(false));
        sureBtn?.OnClick.AddListener(SendMakeSurePIc);
        if (item == null || Content == null)
        {
            return;
        }

        // The entries' pictures decode side by side.
        var thumbnails = new Texture2D?[PictureCount];
        var resources = ResourceStore.Current;
        Parallel.For(0, PictureCount, i => thumbnails[i] = Thumbnail(resources, i));
        for (var i = 0; i < PictureCount; i++)
        {
            var clone = item.Instantiate(Content);
            var r = clone.Rect;
            r.LocalPosition = Vector3.Zero;
            r.LocalRotation = 0;
            r.LocalScale = Vector3.One;
            clone.Name = "item" + i.ToString(CultureInfo.InvariantCulture);
            var picture = thumbnails[i];
            if (picture == null)
            {
                Log.Error("PictureItem: picture " + PicturePrefix + (i + 1) + " not found");
            }
            else if (clone.Find("pic")?.GetComponent<Image>() is { } pic)
            {
                pic.Sprite = Sprite.Whole(picture);
                pic.Rect.Pivot = new Vector2(0.5f, 0.5f);
            }

            clone.Find("choose")?.SetActive(false);
            clone.SetActive(true);
            allPic[i] = clone;
            var index = i;
            clone.GetComponent<Button>()?.OnClick.AddListener(() => ChoosePic(index));
        }

        Arrange();

        // The picture kept from an earlier run is marked as the one on the board (decoded only when confirmed again).
        var kept = Prefs.GetInt(Shell.StoredKeys.PuzzlePicture, 0) - 1;
        if (ChoosePicIndex < 0 && kept >= 0 && kept < PictureCount)
        {
            ChoosePicIndex = kept;
            allPic[kept]?.Find("choose")?.SetActive(true);
        }
    }

    /// <summary>Lays the entries out in a grid of <see cref="Columns"/> from the top of the list, which grows to fit.</summary>
    private void Arrange()
    {
        if (Content == null || item == null)
        {
            return;
        }

        var cell = item.Rect.Size;
        var width = Content.Rect.Width;
        var gap = Columns > 1 ? Math.Max(0, (width - (2 * Padding) - (Columns * cell.X)) / (Columns - 1)) : 0;
        for (var i = 0; i < PictureCount; i++)
        {
            if (allPic[i] is not { } entry)
            {
                continue;
            }

            var r = entry.Rect;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = new Vector2(Padding + ((i % Columns) * (cell.X + gap)), -Padding - ((i / Columns) * (cell.Y + gap)));
        }

        var rows = (PictureCount + Columns - 1) / Columns;
        Content.Rect.SetSize(new Vector2(width, (2 * Padding) + (rows * cell.Y) + ((rows - 1) * gap)));
    }

    /// <summary>Starts decoding the entries' small pictures beside the frame loop, so the first opening finds them ready.</summary>
    public static Task Prefetch()
    {
        var resources = ResourceStore.Current;
        return Task.Run(() => Parallel.For(0, PictureCount, i => Thumbnail(resources, i)));
    }

    private static string Name(string prefix, int index) => prefix + (index + 1).ToString(CultureInfo.InvariantCulture);

    // The entry's small picture; the full one when no small one is packaged. Only ever drawn, so once on the GPU its
    // pixels go.
    private static Texture2D? Thumbnail(PackagedResources resources, int index)
    {
        if (resources.LoadTexture(Name(ThumbnailPrefix, index)) is { } small)
        {
            small.KeepPixels = false;
            return small;
        }

        return resources.LoadTexture(Name(PicturePrefix, index));
    }

    // The full picture of the marked entry, its decoding started when the entry is marked so a confirmation seldom
    // waits; null while it decodes. The board's own picture is used again rather than decoded twice.
    private Task<Texture2D?> Full(int index)
    {
        if (full != null && fullIndex == index)
        {
            return full;
        }

        LetGoOfMarked();
        fullIndex = index;
        if (onBoard != null && onBoardIndex == index)
        {
            return full = Task.FromResult<Texture2D?>(onBoard);
        }

        var resources = ResourceStore.Current;
        var wanted = fullWanted = new CancellationTokenSource();
        var token = wanted.Token;
        return full = Task.Run(() =>
        {
            var picture = resources.DecodeTexture(Name(PicturePrefix, index));
            if (picture == null)
            {
                return null;
            }

            Interlocked.Increment(ref decoded);

            // A mark that moved on meanwhile needs no tiles: the picture goes as soon as this task ends.
            if (!token.IsCancellationRequested)
            {
                PicturePuzzle.PrepareTiles(picture);
            }

            return picture;
        });
    }

    // The mark moves on: the old entry's picture goes unless the board shows it. One still decoding goes when it is
    // done, on its worker; it was never handed out, so nothing draws it.
    private void LetGoOfMarked()
    {
        if (full is not { } old)
        {
            return;
        }

        full = null;
        fullIndex = -1;
        fullWanted?.Cancel();
        fullWanted = null;
        if (old.IsCompletedSuccessfully && old.Result == onBoard)
        {
            return;
        }

        old.ContinueWith(t => Retire(t.IsCompletedSuccessfully ? t.Result : null), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Retire(Texture2D? picture)
    {
        if (picture == null || picture.IsReleased)
        {
            return;
        }

        PicturePuzzle.DropPreparedTiles(picture);
        picture.Release();
        Interlocked.Increment(ref released);
    }

    /// <summary>Marks entry <paramref name="index"/> and clears the mark everywhere else.</summary>
    public void ChoosePic(int index)
    {
        ChoosePicIndex = index;
        Full(index);
        for (var i = 0; i < allPic.Length; i++)
        {
            allPic[i]?.Find("choose")?.SetActive(i == index);
        }
    }

    /// <summary>Hands the marked picture to the puzzle and closes; without a mark nothing happens.</summary>
    public void SendMakeSurePIc()
    {
        if (ChoosePicIndex < 0 || ChoosePicIndex >= PictureCount)
        {
            Shell.Lobby.ChildrenHintPanel.Instance?.OpenHintBox(NoneChosenText, true);
            return;
        }

        // Confirmed before the picture finished decoding: wait for it (a few tens of milliseconds at most).
        var picture = Full(ChoosePicIndex).GetAwaiter().GetResult();
        if (picture == null)
        {
            Log.Error("PictureItem: picture " + Name(PicturePrefix, ChoosePicIndex) + " not found");
            return;
        }

        if (ChildrenGameApp.Instance.picturePuzzle is { } puzzle)
        {
            puzzle.ReSetPic(picture);
            Prefs.SetInt(Shell.StoredKeys.PuzzlePicture, ChoosePicIndex + 1);

            // The board has given up the picture before (its tiles went with the change): nothing shows it now.
            var before = onBoard;
            onBoard = picture;
            onBoardIndex = ChoosePicIndex;
            if (before != picture)
            {
                Retire(before);
            }
        }

        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        LetGoOfMarked();
        Retire(onBoard);
        onBoard = null;
    }
}
