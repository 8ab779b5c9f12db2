using System.Globalization;
using System.Numerics;
using ChildrenGame.Shell.Registries;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;

namespace ChildrenGame.Games.Puzzle;

/// <summary>
/// The picture chooser on the puzzle screen: ten packaged pictures, a mark on the one last pressed, and on
/// confirmation the marked picture goes to the puzzle. The mark stays across openings.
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

    /// <summary>The full pictures, each decoded (beside the frame loop) once its entry is first marked.</summary>
    public readonly Texture2D?[] loadTexture = new Texture2D?[PictureCount];

    private readonly Task<Texture2D?>?[] decoding = new Task<Texture2D?>?[PictureCount];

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

    // The full picture of an entry, its decoding started when the entry is marked so a confirmation seldom waits.
    private Texture2D? Full(int index)
    {
        if (loadTexture[index] is { } done)
        {
            return done;
        }

        var resources = ResourceStore.Current;
        decoding[index] ??= Task.Run(() =>
        {
            var picture = resources.LoadTexture(Name(PicturePrefix, index));
            if (picture != null)
            {
                PicturePuzzle.PrepareTiles(picture);
            }

            return picture;
        });
        return decoding[index]!.IsCompleted ? loadTexture[index] = decoding[index]!.Result : null;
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

        if (Full(ChoosePicIndex) == null && decoding[ChoosePicIndex] is { } pending)
        {
            // Confirmed before the picture finished decoding: wait for it (a few tens of milliseconds at most).
            loadTexture[ChoosePicIndex] = pending.GetAwaiter().GetResult();
        }

        if (loadTexture[ChoosePicIndex] is not { } picture)
        {
            Log.Error("PictureItem: picture " + Name(PicturePrefix, ChoosePicIndex) + " not found");
            return;
        }

        ChildrenGameApp.Instance.picturePuzzle?.ReSetPic(picture);
        GameObject.SetActive(false);
    }
}
