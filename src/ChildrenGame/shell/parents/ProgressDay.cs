namespace Playroom.Shell.Parents;

/// <summary>What was played on one local day: per game the questions answered, right at the first try, and minutes.</summary>
public sealed class ProgressDay
{
    public required DateOnly Date { get; init; }

    /// <summary>Questions answered, by game name (a question counts once, at its first answer).</summary>
    public Dictionary<string, int> Answered { get; } = new(StringComparer.Ordinal);

    /// <summary>Questions whose first answer was right, by game name.</summary>
    public Dictionary<string, int> FirstTry { get; } = new(StringComparer.Ordinal);

    /// <summary>Seconds a game's screen was open, by game name.</summary>
    public Dictionary<string, double> Seconds { get; } = new(StringComparer.Ordinal);

    public int Puzzles { get; set; }

    public int AnsweredIn(string? game) => game == null ? Answered.Values.Sum() : Answered.GetValueOrDefault(game);

    public int FirstTryIn(string? game) => game == null ? FirstTry.Values.Sum() : FirstTry.GetValueOrDefault(game);

    /// <summary>Whole minutes played that day, all games together.</summary>
    public int Minutes => (int)(Seconds.Values.Sum() / 60);
}
