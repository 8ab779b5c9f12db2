using Engine.Rendering;

namespace ChildrenGame.Games.Puzzle;

/// <summary>A finished board is locked and shows the whole picture, the empty cell's tile included, until a new puzzle starts.</summary>
public sealed partial class PicturePuzzle
{
    /// <summary>True from the move that completes the board until the next shuffle.</summary>
    public bool Solved { get; private set; }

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
    }
}
