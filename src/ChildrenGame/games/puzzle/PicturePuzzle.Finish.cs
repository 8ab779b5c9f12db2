using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Playroom.Games.Puzzle;

/// <summary>
/// A finished board is locked and shows the whole picture, the empty cell's tile included, until a new puzzle starts.
/// Over it comes the celebration: the whole picture on a card, stars flying out from it, the time and the moves taken,
/// and 再玩一次 (the same picture again) and 换一张图 (the chooser); its corner button (or Escape) shows the finished board.
/// </summary>
public sealed partial class PicturePuzzle
{
    public const string FinishTemplate = "Prefab/ui/Children/PuzzleFinish";
    public const string FinishName = "finish";

    /// <summary>Child paths of the celebration's own template.</summary>
    public static class FinishPaths
    {
        public const string PicturePath = "card/picture";
        public const string StatsPath = "card/stats";
        public const string AgainPath = "card/againBtn";
        public const string ChangePath = "card/changeBtn";
        public const string ClosePath = "card/closeBtn";
        public const string StarsPath = "stars";
    }

    /// <summary>How long the stars take to fly out to their places, and how much later each starts than the one before.</summary>
    public const float StarSeconds = 0.7f;

    public const float StarStagger = 0.04f;

    private GameObject? finish;
    private Vector3[] starHomes = [];

    /// <summary>True from the move that completes the board until the next shuffle.</summary>
    public bool Solved { get; private set; }

    /// <summary>The celebration over a finished board; null until the first board is finished.</summary>
    public GameObject? FinishView => finish is { IsAlive: true } f ? f : null;

    public bool FinishShowing => FinishView is { ActiveSelf: true };

    /// <summary>What the celebration says of the board: the time it took and the tiles moved.</summary>
    public static string FinishStats(long seconds, int moves) =>
        "用时 " + ClockText(seconds) + "，移动了 " + moves.ToString(CultureInfo.InvariantCulture) + " 步";

    private void LockSolvedBoard()
    {
        Solved = true;
        foreach (var c in CellItemList)
        {
            if (c.btn != null)
            {
                c.btn.Interactable = false;
            }
        }

        if (kongCell?.showImg is { } last)
        {
            last.Color = Color.White;
        }

        ShowFinish();
    }

    private void UnlockBoard()
    {
        Solved = false;
        foreach (var c in CellItemList)
        {
            if (c.btn != null)
            {
                c.btn.Interactable = c != kongCell;
            }
        }

        kongCell?.SetEmptyCell();
        finish?.SetActive(false);
    }

    private void ShowFinish()
    {
        if (FinishView == null && !BuildFinish())
        {
            return;
        }

        var view = finish!;
        if (view.Find(FinishPaths.PicturePath)?.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = renderingsImg?.GameObject.GetComponent<Image>()?.Sprite;
        }

        if (view.Find(FinishPaths.StatsPath)?.GetComponent<Text>() is { } stats)
        {
            stats.Value = FinishStats(Math.Max(0, useTime - shuffleTime), moveCount);
        }

        view.SetActive(true);
        view.SetAsLastSibling();
        if (view.Find("card") is { } card)
        {
            card.CancelTweens();
            card.Rect.VisualScale = 0.8f;
            card.VisualScaleTo(1f, 0.3f, EaseType.easeOutBack);
        }

        // The stars burst out of the picture, turning as they go, and stay round the card.
        var stars = view.Find(FinishPaths.StarsPath)?.Children ?? [];
        var from = view.Find(FinishPaths.PicturePath) is { } p ? new Vector3(p.Parent!.Rect.AnchoredPosition + p.Rect.AnchoredPosition, 0) : Vector3.Zero;
        for (var i = 0; i < stars.Count && i < starHomes.Length; i++)
        {
            var star = stars[i];
            star.CancelTweens();
            star.Rect.LocalPosition = from;
            star.Rect.LocalRotation = 0;
            star.Rect.VisualScale = 0.2f;
            var delay = i * StarStagger;
            star.MoveToLocal(starHomes[i], StarSeconds, EaseType.easeOutExpo, delay);
            star.VisualScaleTo(1f, StarSeconds, EaseType.easeOutBack, delay);
            star.RotateTo(i % 2 == 0 ? 360 : -360, StarSeconds, EaseType.easeOutQuad, delay);
        }
    }

    private bool BuildFinish()
    {
        var template = ResourceStore.LoadTemplate(FinishTemplate);
        if (template == null)
        {
            Log.Error("LoadInstantiateGameObject-error:" + FinishTemplate + "_:template not found");
            return false;
        }

        finish = template.Instantiate(GameObject);
        finish.Name = FinishName;
        finish.Rect.OffsetMin = Vector2.Zero;
        finish.Rect.OffsetMax = Vector2.Zero;
        starHomes = [.. (finish.Find(FinishPaths.StarsPath)?.Children ?? []).Select(s => s.Rect.LocalPosition)];
        if (finish.Find(FinishPaths.AgainPath)?.GetComponent<Button>() is { } again)
        {
            again.Keys |= ButtonKeys.Enter;
            again.OnClick.AddListener(PlayAgain);
        }

        finish.Find(FinishPaths.ChangePath)?.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            finish.SetActive(false);
            OpenChooser();
        });
        if (finish.Find(FinishPaths.ClosePath)?.GetComponent<Button>() is { } close)
        {
            close.Keys |= ButtonKeys.Escape;
            close.OnClick.AddListener(() => finish.SetActive(false));
        }

        return true;
    }

    /// <summary>再玩一次: the same picture shuffled anew, with a new clock.</summary>
    public void PlayAgain()
    {
        ResetClock();
        UnlockBoard();
        RandomSort();
    }
}
