using Engine.Rendering;
using Engine.Storage;

namespace Playroom.Games.Puzzle;

/// <summary>The puzzle's side of the help for young children: levels, the move count and the board as the solver sees it.</summary>
public sealed partial class PicturePuzzle
{
    /// <summary>Stored key of the chosen level, 0 to 2.</summary>
    public const string LevelKey = Shell.StoredKeys.PuzzleLevel;

    /// <summary>Names of the levels, easiest first.</summary>
    public static readonly string[] LevelNames = ["简单", "普通", "困难"];

    /// <summary>Legal moves of the empty cell per shuffle at each level (one more at random, for either parity).</summary>
    public static readonly int[] LevelMoves = [20, 60, ShuffleMoves];

    /// <summary>The level a new board is shuffled at; a stored value out of range reads as the easiest.</summary>
    public int Level
    {
        get
        {
            var level = Prefs.GetInt(LevelKey, 0);
            return level >= 0 && level < LevelMoves.Length ? level : 0;
        }
    }

    /// <summary>Presses that moved a tile since the board was shuffled.</summary>
    public int moveCount;

    /// <summary>Name of the picture on the board, the last part of its resource path ("Pic1").</summary>
    public string pictureName = string.Empty;

    /// <summary>Clock count when the board was shuffled; the time a board took is counted from here.</summary>
    public long shuffleTime;

    /// <summary>True once the board shuffled last has been completed.</summary>
    public bool completedOnce;

    private PuzzleHelp? help;

    /// <summary>Chooses the level, remembers it and starts a new puzzle at it.</summary>
    public void ChooseLevel(int level)
    {
        if (level < 0 || level >= LevelMoves.Length)
        {
            return;
        }

        Prefs.SetInt(LevelKey, level);
        ResetClock();

        // A new deal is a new puzzle: a finished board opens up again.
        UnlockBoard();
        RandomSort();
    }

    /// <summary>The board in reading order (position 4y + x), each cell holding the home position of its tile.</summary>
    public byte[] BoardCells()
    {
        var cells = new byte[ROW * COLUMN];
        for (var y = 0; y < COLUMN; y++)
        {
            for (var x = 0; x < ROW; x++)
            {
                var home = cellList[x, y].oriPos;
                cells[(y * ROW) + x] = (byte)((home.y * ROW) + home.x);
            }
        }

        return cells;
    }

    /// <summary>Home position of the empty cell, which is the gap tile of the solver.</summary>
    public int GapTile => kongCell is { } k ? (k.oriPos.y * ROW) + k.oriPos.x : ROW - 1;

    private static string PictureName(Texture2D picture)
    {
        var name = picture.Name;
        var slash = name.LastIndexOf('/');
        return slash >= 0 ? name[(slash + 1)..] : name;
    }

    private void AttachHelp() => help = GameObject.GetComponent<PuzzleHelp>() ?? GameObject.AddComponent<PuzzleHelp>();

    private void OnShuffled()
    {
        moveCount = 0;
        completedOnce = false;

        // The clock waits for the board's first move, which sets where the board's time starts.
        shuffleTime = useTime;
        help?.BoardShuffled();
    }

    private void OnTileMoved(PosXY pressed)
    {
        moveCount++;
        help?.TileMoved((pressed.y * ROW) + pressed.x);
    }

    private void OnCompleted()
    {
        if (completedOnce)
        {
            return;
        }

        completedOnce = true;
        Shell.Parents.ProgressBook.PuzzleFinished();
        help?.Completed(Math.Max(0, useTime - shuffleTime), moveCount);
    }
}
