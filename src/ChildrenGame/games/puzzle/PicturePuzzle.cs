using System.Globalization;
using System.Numerics;
using Playroom.Platform;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Games.Puzzle;

/// <summary>
/// The 4 × 4 sliding picture puzzle: a picture cut into 16 tiles, one faint empty cell, a running clock and the whole
/// picture on the Renderings button, which opens the picture chooser.
/// </summary>
public sealed partial class PicturePuzzle : GameScreen
{
    public const int ROW = 4;
    public const int COLUMN = 4;
    public const string CellPath = "bg/Cell";
    public const string CellTemplatePath = "bg/Cell/CellItem";
    public const string ChooserPath = "bg/allPic";
    public const string RenderingsPath = "bg/Renderings";
    public const string ClockPath = "bg/useTimeTxt/useTime";
    public const string ExitPath = "bg/exitBtn";
    public const string DefaultPicture = "Prefab/ui/Children/ChildrenTexture/Pic1";
    public const string CompleteHint = "恭喜你完成了拼图";
    public const string ShowTimeErrorPrefix = "PicturePuzzle-ShowTime-error:";

    /// <summary>Legal moves of the empty cell per shuffle at the hardest level: enough to scatter every tile.</summary>
    public const int ShuffleMoves = 150;

    private static readonly PosXY[] Directions = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    public Sprite[] images = [];
    public GameObject? CellTran;
    public GameObject? CellItem;
    public GameObject? allPicObj;
    public Button? renderingsImg;
    public Text? useTimeTxt;
    public CellItem[,] cellList = new CellItem[ROW, COLUMN];
    public readonly List<CellItem> CellItemList = [];
    public CellItem? kongCell;
    public long useTime;
    public Button? exitBtn;
    public long time_Index = -1;
    public string timeTxt = string.Empty;

    /// <summary>The shuffle's random source; the shared unseeded one unless a test puts a seeded one in.</summary>
    internal Random random = global::Playroom.Util.GameRandom.For("picture puzzle");

    /// <summary>
    /// Decodes the screen's opening picture on one background thread, so the first opening finds it ready instead of
    /// decoding inside the press's frame. Its tiles are cut when the screen opens (a copy of a few milliseconds), so
    /// the lobby does not hold the picture twice over. (The chooser's small pictures wait for the screen's start.)
    /// </summary>
    public static Task Prepare(PackagedResources resources)
    {
        var name = OpeningPicture;
        return Task.Factory.StartNew(
            () => resources.LoadTexture(name),
        CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
    }

    /// <summary>
    /// The picture a new screen opens on: the one last confirmed in the chooser, kept across restarts, or the
    /// opening picture.
    /// </summary>
    public static string OpeningPicture
    {
        get
        {
            var kept = Prefs.GetInt(Shell.StoredKeys.PuzzlePicture, 0);
            if (kept == 0)
            {
                return DefaultPicture;
            }

            if (kept < 1 || kept > PictureItem.PictureCount)
            {
                Log.Warning("PicturePuzzle: stored picture " + kept.ToString(CultureInfo.InvariantCulture) + " is not one of the chooser's, the opening picture is used");
                return DefaultPicture;
            }

            return PictureItem.PicturePrefix + kept.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Another game took the screen before the puzzle was ever opened: the opening picture decoded for it (2.4 MiB of
    /// pixels) goes until the lobby is back and prepares it again. True when it went.
    /// </summary>
    public static bool LetGoOfOpeningPicture(PackagedResources resources)
    {
        if (ChildrenGameApp.Instance.picturePuzzle != null || resources.Forget(OpeningPicture) is not { } picture)
        {
            return false;
        }

        picture.Release();
        return true;
    }

    // The puzzle leaves through its own exit button.
    protected override string? ReturnPath => null;

    protected override void Register() => ChildrenGameApp.Instance.picturePuzzle = this;

    protected override void Awake()
    {
        base.Awake();
        CellTran = GameObject.FindRequired(CellPath);
        CellItem = GameObject.FindRequired(CellTemplatePath);
        useTimeTxt = GameObject.FindRequired(ClockPath).GetRequiredComponent<Text>();
        renderingsImg = GameObject.FindRequired(RenderingsPath).GetRequiredComponent<Button>();
        exitBtn = GameObject.FindRequired(ExitPath).GetRequiredComponent<Button>();
        allPicObj = GameObject.FindRequired(ChooserPath);
    }

    protected override void Start()
    {
        base.Start();
        if (exitBtn != null)
        {
            exitBtn.Keys |= ButtonKeys.Escape;
        }

        exitBtn?.OnClick.AddListener(() => GameObject.SetActive(false));
        renderingsImg?.OnClick.AddListener(OpenChooser);
        PictureItem.Prefetch();

        var opening = OpeningPicture;
        var picture = ResourceStore.LoadTexture(opening);
        if (picture == null && opening != DefaultPicture)
        {
            Log.Warning("PicturePuzzle: kept picture " + opening + " not found, the opening picture is used");
            picture = ResourceStore.LoadTexture(DefaultPicture);
        }

        if (picture == null)
        {
            Log.Error("PicturePuzzle: picture " + DefaultPicture + " not found");
        }
        else
        {
            ShowPicture(picture);
        }

        BuildCells();
        ResetClock();
        kongCell = cellList[ROW - 1, 0];
        if (kongCell.btn != null)
        {
            kongCell.btn.Interactable = false;
        }

        kongCell.SetEmptyCell();

        // Drawn first, so a sliding tile passes over the faint empty cell rather than under it.
        kongCell.GameObject.SetSiblingIndex(0);
        AttachHelp();
        RandomSort();
    }

    private void BuildCells()
    {
        if (CellItem == null || CellTran == null)
        {
            return;
        }

        for (var y = 0; y < COLUMN; y++)
        {
            for (var x = 0; x < ROW; x++)
            {
                var clone = CellItem.Instantiate(CellTran);
                var cell = clone.GetComponent<CellItem>() ?? clone.AddComponent<CellItem>();
                var index = (ROW * y) + x;
                cell.InitOnce(x, y, index < images.Length ? images[index] : EmptyTile());
                cellList[x, y] = cell;
                clone.Rect.LocalScale = Vector3.One;
                cell.SetPos(x, y);
                clone.SetActive(true);
                CellItemList.Add(cell);
            }
        }
    }

    private static Sprite EmptyTile() => Sprite.Whole(new Texture2D(1, 1));

    private void OpenChooser()
    {
        if (allPicObj == null)
        {
            return;
        }

        if (allPicObj.GetComponent<PictureItem>() == null)
        {
            allPicObj.AddComponent<PictureItem>();
        }

        allPicObj.SetActive(true);
        allPicObj.SetAsLastSibling();
    }

    /// <summary>Shows the picture whole on the Renderings button and cuts it into this board's tiles.</summary>
    private void ShowPicture(Texture2D picture)
    {
        var img = renderingsImg?.GameObject.GetComponent<Image>();
        if (img != null)
        {
            img.Sprite = Sprite.Whole(picture);
        }

        // The old tiles are this screen's own: once the cells show the new ones, their pictures and uploads go.
        retiredTiles = images;
        images = TakeTiles(picture);
        pictureName = PictureName(picture);
    }

    private Sprite[] retiredTiles = [];

    private void ReleaseRetiredTiles()
    {
        foreach (var tile in retiredTiles)
        {
            if (Array.IndexOf(images, tile) < 0)
            {
                tile.Texture.Release();
            }
        }

        retiredTiles = [];
    }

    /// <summary>A cell was pressed: a tile next to the empty cell slides into it.</summary>
    public void ClickCell(CellItem item)
    {
        if (kongCell == null || Solved || !CanClick(item.nowPos))
        {
            return;
        }

        // A new press completes every other slide still running, so two tiles never glide over each other.
        foreach (var c in CellItemList)
        {
            if (c != item)
            {
                c.FinishSlide();
            }
        }

        var e = kongCell.nowPos;
        var pressed = item.nowPos;
        SwapCell(item.nowPos.x, item.nowPos.y, e.x, e.y, slide: true);
        StartClock();
        OnTileMoved(pressed);
        if (IsComplete())
        {
            OnCompleted();
            GameApp.Instance.TimeManagerScript?.removeMission(time_Index);
            time_Index = -1;
            Sounds.Play(SoundCue.Done);
            ChildrenHintPanel.Instance?.OpenHintBox(CompleteHint, true);
            LockSolvedBoard();
        }
    }

    public override void ShowAgain()
    {
        ResetClock();
        UnlockBoard();
        RandomSort();
        base.ShowAgain();
    }

    /// <summary>Replaces the picture and starts a new puzzle with a new clock.</summary>
    public void ReSetPic(Texture2D texture)
    {
        ShowPicture(texture);
        for (var j = 0; j < CellItemList.Count; j++)
        {
            var s = (j % ROW) + (j / ROW * ROW);
            CellItemList[j].ResetSprite(s < images.Length ? images[s] : EmptyTile());
        }

        ReleaseRetiredTiles();

        ResetClock();
        UnlockBoard();
        RandomSort();
    }

    /// <summary>A board is in play from its first move until it is finished.</summary>
    public override bool MidRound => ClockRunning && !Solved;

    /// <summary>The clock is counting: from the first move of a board until it is finished or dealt anew.</summary>
    public bool ClockRunning => time_Index >= 0;

    /// <summary>A new board: the clock shows zero and waits for the first move, so reading the how-to costs no time.</summary>
    public void ResetClock()
    {
        GameApp.Instance.TimeManagerScript?.removeMission(time_Index);
        time_Index = -1;
        useTime = 0;
        timeTxt = ClockText(0);
        if (useTimeTxt is { IsAlive: true })
        {
            useTimeTxt.Value = timeTxt;
        }
    }

    // The board's first move starts the clock; the board's time counts from here.
    private void StartClock()
    {
        if (ClockRunning || Solved)
        {
            return;
        }

        useTime = 0;
        ShowTime();
        shuffleTime = useTime;
    }

    /// <summary>Shows the clock and keeps exactly one tick pending on the scheduler.</summary>
    public void ShowTime()
    {
        if (useTimeTxt == null || !useTimeTxt.IsAlive)
        {
            return;
        }

        try
        {
            // While the how-to is open over the board the clock holds still.
            if (time_Index >= 0 && GameObject.GetComponent<HowToPlay>() is { IsShowing: true })
            {
                var waiting = GameApp.Instance.TimeManagerScript ?? throw new InvalidOperationException("No timer scheduler is running.");
                waiting.removeMission(time_Index);
                time_Index = waiting.AddSchedule(ShowTime, 1000);
                return;
            }

            timeTxt = ClockText(useTime);
            useTimeTxt.Value = timeTxt;
            useTime++;
            var scheduler = GameApp.Instance.TimeManagerScript ?? throw new InvalidOperationException("No timer scheduler is running.");
            scheduler.removeMission(time_Index);
            time_Index = scheduler.AddSchedule(ShowTime, 1000);
        }
        catch (Exception e)
        {
            Log.Error(ShowTimeErrorPrefix + e);
        }
    }

    /// <summary>Hours without leading zeros, minutes and seconds with two digits: 3725 s reads 1时02分05秒.</summary>
    public static string ClockText(long seconds)
    {
        var t = seconds;
        string text;
        if (t >= 3600)
        {
            text = (t / 3600).ToString(CultureInfo.InvariantCulture) + "时";
            t %= 3600;
        }
        else
        {
            text = "0时";
        }

        if (t >= 60)
        {
            text += (t / 60).ToString("00", CultureInfo.InvariantCulture) + "分";
            t %= 60;
        }
        else
        {
            text += "00分";
        }

        return text + t.ToString("00", CultureInfo.InvariantCulture) + "秒";
    }

    /// <summary>
    /// Shuffles by walking the empty cell from the home arrangement through random legal moves, so every board can be
    /// brought home by sliding; a walk that happens to end at home is continued.
    /// </summary>
    public void RandomSort()
    {
        if (kongCell == null)
        {
            return;
        }

        foreach (var c in CellItemList)
        {
            c.SetPos(c.oriPos.x, c.oriPos.y);
            cellList[c.oriPos.x, c.oriPos.y] = c;
        }

        var back = -1;
        var legal = new int[Directions.Length];
        do
        {
            // An odd or even number of moves decides which half of the cells the empty one can end on.
            var moves = LevelMoves[Level] + random.Next(2);
            for (var k = 0; k < moves; k++)
            {
                var e = kongCell.nowPos;
                var n = 0;
                for (var d = 0; d < Directions.Length; d++)
                {
                    var nx = e.x + Directions[d].x;
                    var ny = e.y + Directions[d].y;
                    if (d != back && nx >= 0 && nx < ROW && ny >= 0 && ny < COLUMN)
                    {
                        legal[n++] = d;
                    }
                }

                var dir = legal[random.Next(n)];
                SwapCell(e.x, e.y, e.x + Directions[dir].x, e.y + Directions[dir].y);

                // Undoing the step just taken would waste it.
                back = dir ^ 1;
            }
        }
        while (IsComplete());
        OnShuffled();
    }

    public void SwapCell(int x, int y, int newX, int newY) => SwapCell(x, y, newX, newY, slide: false);

    /// <summary>Exchanges two cells; with <paramref name="slide"/> the cell at (x, y) glides to its new place.</summary>
    private void SwapCell(int x, int y, int newX, int newY, bool slide)
    {
        if (x == newX && y == newY)
        {
            return;
        }

        var a = cellList[x, y];
        var b = cellList[newX, newY];
        if (slide)
        {
            a.SlideTo(newX, newY);
        }
        else
        {
            a.SetPos(newX, newY);
        }

        b.SetPos(x, y);
        cellList[x, y] = b;
        cellList[newX, newY] = a;
    }

    /// <summary>True when the empty cell stands directly left, right, above or below <paramref name="pos"/>.</summary>
    public bool CanClick(PosXY pos)
    {
        if (kongCell == null)
        {
            return false;
        }

        var e = kongCell.nowPos;
        return (pos.x + 1 < ROW && e == new PosXY(pos.x + 1, pos.y))
            || (pos.x - 1 >= 0 && e == new PosXY(pos.x - 1, pos.y))
            || (pos.y + 1 < COLUMN && e == new PosXY(pos.x, pos.y + 1))
            || (pos.y - 1 >= 0 && e == new PosXY(pos.x, pos.y - 1));
    }

    public bool IsComplete()
    {
        for (var x = 0; x < ROW; x++)
        {
            for (var y = 0; y < COLUMN; y++)
            {
                if (cellList[x, y] is not { } c || !c.IsRightPos())
                {
                    return false;
                }
            }
        }

        return true;
    }
}
