using System.Globalization;
using System.Numerics;
using Playroom.Shell.Registries;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Playroom.Games.Puzzle;

/// <summary>One cell of the puzzle board: its tile, its home and current position, and its placement.</summary>
public sealed class CellItem : Component
{
    /// <summary>How long a pressed tile takes to slide into the empty cell.</summary>
    public const double SlideSeconds = 0.15;

    public PosXY oriPos;
    public PosXY nowPos;
    public Image? showImg;
    public Button? btn;
    public RectTransform? rectTran;
    public int cellSize = 200;
    public int offset = 5;
    public bool isInit;

    private TweenHandle slide;

    /// <summary>True while the cell is still gliding towards its current position.</summary>
    public bool IsSliding => slide.IsRunning;

    public void Init()
    {
        if (isInit)
        {
            return;
        }

        isInit = true;
        showImg = GameObject.GetComponent<Image>();
        btn = GameObject.GetComponent<Button>();
        rectTran = GameObject.Rect;
    }

    public void InitOnce(int x, int y, Sprite s)
    {
        Init();
        oriPos.Set(x, y);
        ResetSprite(s);
        GameObject.Name = x.ToString(CultureInfo.InvariantCulture) + y.ToString(CultureInfo.InvariantCulture);
        btn?.OnClick.AddListener(() => ChildrenGameApp.Instance.picturePuzzle?.ClickCell(this));
    }

    /// <summary>Where a cell at board position (x, y) stands, from the container's top-left anchor.</summary>
    public Vector2 LayoutPosition(int x, int y) => new((x * cellSize) + (offset * (x + 1)), -((y * cellSize) + (offset * (y + 1))));

    /// <summary>Moves the cell to (x, y) at once, ending any slide.</summary>
    public void SetPos(int x, int y)
    {
        nowPos.Set(x, y);
        slide.Cancel();
        Place(LayoutPosition(x, y));
    }

    /// <summary>
    /// Moves the cell to (x, y) and lets it glide there from where it is drawn now, so a slide that is
    /// overridden half way turns round smoothly instead of jumping.
    /// </summary>
    public void SlideTo(int x, int y)
    {
        nowPos.Set(x, y);
        var to = LayoutPosition(x, y);
        if (rectTran == null || rectTran.AnchoredPosition == to)
        {
            slide.Cancel();
            Place(to);
            return;
        }

        slide = GameObject.MoveToLocal(new Vector3(to, rectTran.LocalPosition.Z), (float)SlideSeconds, EaseType.easeOutQuad);
    }

    /// <summary>Ends a running slide at its destination.</summary>
    public void FinishSlide()
    {
        slide.Finish();
    }

    public void SetEmptyCell()
    {
        if (showImg != null)
        {
            showImg.Color = new Color(255, 255, 255, 10);
        }
    }

    public void ResetSprite(Sprite s)
    {
        if (showImg != null)
        {
            showImg.Sprite = s;
        }
    }

    public bool IsRightPos() => nowPos == oriPos;

    protected override void OnDisable() => FinishSlide();

    private void Place(Vector2 p)
    {
        if (rectTran != null)
        {
            rectTran.AnchoredPosition = p;
        }
    }
}
