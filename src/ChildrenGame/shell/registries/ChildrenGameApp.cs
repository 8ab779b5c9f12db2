/*
 * Holds one nullable slot per screen or loader component, so that other code can reach the current
 * instance through the shared singleton. Setters store the reference as given, and a later
 * assignment replaces the earlier one. Getters pass the stored reference through Live, so a slot
 * never assigned and one whose component is no longer alive both read as null. Nothing here
 * creates or looks up a component, so callers must be ready for null.
 */
using Playroom.Games.Arithmetic;
using Playroom.Games.Content;
using Playroom.Games.Encyclopaedia;
using Playroom.Games.Hanzi;
using Playroom.Games.Idiom;
using Playroom.Games.Puzzle;
using Playroom.Games.Quiz;
using Playroom.Shell.Lobby;
using Engine.Scene;

namespace Playroom.Shell.Registries;

/// <summary>
/// The registry of live screens. Each screen writes its own entry when created; a reader sees an entry only while its
/// screen object still exists.
/// </summary>
public sealed class ChildrenGameApp : SimpleSingleton<ChildrenGameApp>
{
    /// <summary>
    /// These fields can still point at a dead component, because reading filters it out without
    /// clearing the field. Read through the properties instead.
    /// </summary>
    private Lobby.ChildrenGame? childrenGameRef;
    private ChildrenNotice? noticeRef;
    private ChildrenHintPanel? hintPanelRef;
    private ChildrenPopupPanel? popupPanelRef;
    private PicturePuzzle? picturePuzzleRef;
    private IdiomFill? idiomFillRef;
    private GuessRiddle? guessRiddleRef;
    private Encyclopaedia? encyclopaediaRef;
    private PoetryRepair? poetryRepairRef;
    private Calculation? calculationRef;
    private HanziWriting? hanziWritingRef;
    private ChildrenLoadConfig? loadConfigRef;
    private ChildrenLoadImage? loadImageRef;
    private YinSiPanel? yinSiPanelRef;

    /// <summary>
    /// Assigning null empties the slot.
    /// </summary>
    public Lobby.ChildrenGame? childrenGame { get => Live(childrenGameRef); set => childrenGameRef = value; }

    public ChildrenNotice? Notice { get => Live(noticeRef); set => noticeRef = value; }

    public ChildrenHintPanel? hintPanel { get => Live(hintPanelRef); set => hintPanelRef = value; }

    public ChildrenPopupPanel? popupPanel { get => Live(popupPanelRef); set => popupPanelRef = value; }

    public PicturePuzzle? picturePuzzle { get => Live(picturePuzzleRef); set => picturePuzzleRef = value; }

    public IdiomFill? idiomFill { get => Live(idiomFillRef); set => idiomFillRef = value; }

    public GuessRiddle? guessRiddle { get => Live(guessRiddleRef); set => guessRiddleRef = value; }

    public Encyclopaedia? encyclopaedia { get => Live(encyclopaediaRef); set => encyclopaediaRef = value; }

    public PoetryRepair? poetryRepair { get => Live(poetryRepairRef); set => poetryRepairRef = value; }

    public Calculation? calculation { get => Live(calculationRef); set => calculationRef = value; }

    public HanziWriting? hanziWriting { get => Live(hanziWritingRef); set => hanziWritingRef = value; }

    public ChildrenLoadConfig? loadConfig { get => Live(loadConfigRef); set => loadConfigRef = value; }

    public ChildrenLoadImage? loadImage { get => Live(loadImageRef); set => loadImageRef = value; }
    public YinSiPanel? YinSiPanel { get => Live(yinSiPanelRef); set => yinSiPanelRef = value; }

    /// <summary>
    /// The property pattern fails for null as well as for IsAlive false, so one test covers both.
    /// The check runs on each read: a result kept in a variable is not checked again.
    /// </summary>
    private static TC? Live<TC>(TC? c)
        where TC : Component => c is { IsAlive: true } ? c : null;
}
