using ChildrenGame.Games.Content;
using ChildrenGame.Platform.Json;
using ChildrenGame.Shell.Registries;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;

namespace ChildrenGame.Games.Encyclopaedia;

/// <summary>Reads encyclopaedia entries one at a time, a title and a body; "next" steps on and wraps to the first.</summary>
public sealed class Encyclopaedia : GameScreen
{
    public const string IndexKey = Shell.StoredKeys.EncyclopaediaIndex;
    public const string ContentName = "Encyclopaedia";
    public const string TitlePath = "bg/title";
    public const string InfoPath = "bg/info";
    public const string NextButtonPath = "bg/nextBtn";
    public const string ReturnButtonPath = "bg/returnBtn";

    /// <summary>Smallest size the body may shrink to before it gives up readability for fitting.</summary>
    public const float ReadableBodySize = 30;

    public Text? title;
    public Text? info;
    public Button? nextBtn;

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
        if (title != null)
        {
            title.Value = entry.Problem;
        }

        if (info != null)
        {
            info.Value = entry.Answer;
            FitBody(info);
        }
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
