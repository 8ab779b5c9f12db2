using Engine.Input;

namespace Playroom.Media.Events;

/// <summary>A listener of one pointer event of a scene object.</summary>
public delegate void AddEventCallBack(PointerEvent eventData);
