namespace Playroom.Games.Review;

/// <summary>
/// One question that was answered wrong in its game, in its Leitner box: box 1, 2 or 3, due again after 1, 3 or 7
/// days; <see cref="ReviewStore.Retired"/> once it was answered right in box 3.
/// </summary>
public sealed class ReviewItem
{
    public required string Game { get; init; }

    /// <summary>What identifies the question within its game (the question text, the idiom, the sum).</summary>
    public required string Key { get; init; }

    public required ReviewQuestion Question { get; set; }

    public int Box { get; set; }

    public DateTime DueUtc { get; set; }

    /// <summary>Order of entry, so questions due at the same time come in the order they were missed.</summary>
    public long Sequence { get; set; }
}
