namespace Playroom.Games.Hanzi;

/// <summary>Where the writing screen is with the character on its board.</summary>
public enum WritingPhase
{
    /// <summary>The stroke file has not come yet.</summary>
    Waiting,

    /// <summary>The strokes are being written before the child's eyes.</summary>
    Demonstrating,

    /// <summary>The child traces the strokes.</summary>
    Tracing,

    /// <summary>Every stroke is written.</summary>
    Finished,
}
