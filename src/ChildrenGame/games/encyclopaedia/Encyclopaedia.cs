using System.Numerics;
using Playroom.Games.Content;
using Playroom.Platform.Json;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Games.Encyclopaedia;

/// <summary>
/// Reads encyclopaedia entries one at a time, a title, a body and the entry's picture beside the body; "next" steps
/// on and wraps to the first. With pinyin on, the title and the body carry their readings.
/// </summary>
public sealed class Encyclopaedia : GameScreen
{
    public const string IndexKey = Shell.StoredKeys.EncyclopaediaIndex;
    public const string ContentName = "Encyclopaedia";
    public const string TitlePath = "bg/title";
    public const string InfoPath = "bg/info";
    public const string NextButtonPath = "bg/nextBtn";
    public const string ReturnButtonPath = "bg/returnBtn";
    public const string PicturePath = "bg/picture";

    /// <summary>Room between the picture and the body, in design units.</summary>
    public const float PictureGap = 50;

    /// <summary>Smallest size the body may shrink to before it gives up readability for fitting.</summary>
    public const float ReadableBodySize = 30;

    public Text? title;
    public Text? info;
    public Button? nextBtn;
    public Image? picture;
    private EntryPictures? pictures;

    // The body's rectangle in the template: the whole card, as an entry without a picture uses it.
    private Vector2 wideCentre;
    private Vector2 wideSize;

    /// <summary>Position of the current entry in <see cref="wikiInfos"/>, from 0; stored under "EncyclopaediaIndex".</summary>
    public int EncyclopaediaIndex;

    public List<WikiInfo> wikiInfos = [];

    protected override void Register() => ChildrenGameApp.Instance.encyclopaedia = this;

    protected override string? ReturnPath => ReturnButtonPath;

    protected override void Awake()
    {
        base.Awake();
        title = Bind<Text>(TitlePath);
        info = Bind<Text>(InfoPath);
        nextBtn = Bind<Button>(NextButtonPath);
        picture = Bind<Image>(PicturePath);
        if (info != null)
        {
            wideCentre = info.Rect.AnchoredPosition;
            wideSize = info.Rect.SizeDelta;
        }

        pictures = new EntryPictures(this);
        if (Prefs.HasKey(IndexKey))
        {
            EncyclopaediaIndex = Prefs.GetInt(IndexKey);
        }
        else
        {
            EncyclopaediaIndex = 0;
            Prefs.SetInt(IndexKey, 0);
        }

        LoadContent();
    }

    // A load that ends without content says so on the screen and offers to try again.
    private void LoadContent()
    {
        if (ChildrenGameApp.Instance.loadConfig is { } loader)
        {
            BeginWaiting();
            loader.LoadConfig(ContentName, ShowInfo, EndWaiting, _ => ContentFailureView.Show(GameObject, returnBtn?.GameObject, LoadContent));
        }
        else
        {
            Log.Error("No content loader for " + ContentName);
        }
    }

    // Below the entry panel's placeholder text.
    protected override System.Numerics.Vector3 WaitingPosition => new(0, -120, 0);

    protected override void Start()
    {
        base.Start();
        nextBtn?.OnClick.AddListener(NextBtnAction);
    }

    /// <summary>
    /// The loader's callback with the whole file: an entry that cannot be read or shown is left out (with its
    /// warning) and the rest replace the list. Returns why the file holds no entry, keeping the old list, or null.
    /// </summary>
    public string? ShowInfo(JsonValue json)
    {
        var entries = ContentRecords.Read<WikiInfo>(json, ContentName, out var failure);
        if (failure != null)
        {
            return failure;
        }

        wikiInfos = entries;
        ShowEncyclopaedia();
        return null;
    }

    /// <summary>Shows the current entry; a position outside the list shows nothing new.</summary>
    public void ShowEncyclopaedia()
    {
        if (EncyclopaediaIndex < 0 || EncyclopaediaIndex >= wikiInfos.Count)
        {
            return;
        }

        var entry = wikiInfos[EncyclopaediaIndex];
        var book = PinyinBook.Instance;
        book.Show(title, entry.Problem);

        // The body makes room for the picture before it comes, so the text does not move when it arrives.
        var name = pictures?.NameOf(entry);
        var room = name != null && pictures?.HasFailed(name) != true;
        LayOutBody(room);
        if (info != null)
        {
            book.Show(info, entry.Answer);
            FitBody(info);
        }

        pictures?.Show(name, NextPictureName());
    }

    /// <summary>Whether the picture <paramref name="name"/> has arrived and is held, ready to show.</summary>
    internal bool PictureReady(string name) => pictures?.Holds(name) == true;

    /// <summary>Whether the picture <paramref name="name"/> is on its way.</summary>
    internal bool PictureFetching(string name) => pictures?.Fetching(name) == true;

    /// <summary>Whether the body stands beside the picture (narrowed) rather than across the whole card.</summary>
    public bool BodyBesidePicture { get; private set; }

    private string? NextPictureName() =>
        wikiInfos.Count > 1 ? pictures?.NameOf(wikiInfos[(EncyclopaediaIndex + 1) % wikiInfos.Count]) : null;

    // Beside the picture the body keeps its template height and right edge and starts a gap right of the picture.
    private void LayOutBody(bool besidePicture)
    {
        if (info == null || picture == null || besidePicture == BodyBesidePicture)
        {
            return;
        }

        BodyBesidePicture = besidePicture;
        var rect = info.Rect;
        if (!besidePicture)
        {
            rect.AnchoredPosition = wideCentre;
            rect.SizeDelta = wideSize;
            return;
        }

        var pic = picture.Rect;
        var left = pic.AnchoredPosition.X + (pic.SizeDelta.X / 2) + PictureGap;
        var right = wideCentre.X + (wideSize.X / 2);
        rect.AnchoredPosition = new Vector2((left + right) / 2, wideCentre.Y);
        rect.SizeDelta = new Vector2(right - left, wideSize.Y);
    }

    /// <summary>The picture of the entry on show has arrived: it stands beside the body.</summary>
    internal void PictureArrived(Texture2D texture)
    {
        if (picture == null)
        {
            return;
        }

        picture.Sprite = Sprite.Whole(texture);
        picture.GameObject.SetActive(true);
    }

    /// <summary>The entry on show has no picture after all: the body takes the whole card again.</summary>
    internal void PictureGone(bool widen)
    {
        if (picture == null)
        {
            return;
        }

        picture.GameObject.SetActive(false);
        picture.Sprite = null;
        if (widen && BodyBesidePicture && info != null)
        {
            LayOutBody(false);
            FitBody(info);
        }
    }

    protected override void OnDestroy()
    {
        pictures?.ReleaseAll();
        base.OnDestroy();
    }

    /// <summary>
    /// The body wraps and shrinks to its panel. A body too long even at the readable size may shrink further, so
    /// that it is never drawn outside its panel.
    /// </summary>
    private static void FitBody(Text body)
    {
        body.Wrap = true;
        body.BestFit = true;
        var width = body.Rect.Width;
        var height = body.Rect.Height;
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var size = Math.Min(ReadableBodySize, body.FontSize);
        while (size > 8)
        {
            body.MinFontSize = size;
            body.FontSize = body.FontSize; // the layout is cached on the font size, not on the smallest size
            var (lines, _, lineHeight) = body.Layout(width, height);
            if (lines.Count * lineHeight <= height + 0.5f)
            {
                return;
            }

            size -= 2;
        }

        body.MinFontSize = size;
    }

    /// <summary>The next button: one entry on, wrapping to the first, stored at once.</summary>
    public void NextBtnAction()
    {
        EncyclopaediaIndex++;
        if (EncyclopaediaIndex >= wikiInfos.Count)
        {
            EncyclopaediaIndex = 0;
        }

        Prefs.SetInt(IndexKey, EncyclopaediaIndex);
        ShowEncyclopaedia();
    }

    public override void RestartFromFirst() => EncyclopaediaIndex = 0;

    public override void ShowAgain()
    {
        ShowEncyclopaedia();
        base.ShowAgain();
    }
}
