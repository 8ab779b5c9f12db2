namespace Engine.Tweens;

/// <summary>The property a tween drives. Tweens of one kind on one object supersede each other.</summary>
public enum TweenKind
{
    /// <summary>Local position in the parent's space (x, y, z).</summary>
    LocalPosition,

    /// <summary>The pivot's position in design space (x, y).</summary>
    WorldPosition,

    /// <summary>Rotation about the view axis, degrees.</summary>
    Rotation,

    /// <summary>Local scale (x, y, z); moves layout and hits.</summary>
    Scale,

    /// <summary>Draw-only scale about the pivot (press feedback, pop-ins).</summary>
    VisualScale,

    /// <summary>Tint of the object's own graphics (r, g, b, a in 0..1).</summary>
    Color,

    /// <summary>Any float reached through a getter and a setter given once at the start.</summary>
    Value,
}
