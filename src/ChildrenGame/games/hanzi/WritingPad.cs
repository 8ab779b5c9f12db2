using Engine.Input;
using Engine.Scene;

namespace Playroom.Games.Hanzi;

/// <summary>The board's pointer: a press starts a traced stroke, the drag draws it, the release has it judged.</summary>
public sealed class WritingPad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public HanziWriting? Owner { get; set; }

    public void OnPointerDown(PointerEvent e) => Owner?.TraceBegan(e.Position);

    public void OnBeginDrag(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e) => Owner?.TraceMoved(e.Position);

    public void OnEndDrag(PointerEvent e)
    {
    }

    public void OnPointerUp(PointerEvent e) => Owner?.TraceEnded(e.Position);
}
