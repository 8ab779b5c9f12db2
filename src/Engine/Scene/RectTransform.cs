using System.Numerics;

namespace Engine.Scene;

/// <summary>
/// A rectangle in its parent's space, with the usual anchor model: the anchors pick a reference area of the parent
/// (as fractions of its size), the edge offsets place the rectangle's lower-left and upper-right corners relative to
/// that area, and the pivot is the point the local position, scale and rotation refer to. Units are design units
/// (the root canvas is 1920 × 1080), y grows upwards.
/// </summary>
public sealed class RectTransform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private float positionZ;
    private Vector2 sizeDelta = new(100, 100);
    private Vector3 localScale = Vector3.One;
    private float localRotation;
    private float visualScale = 1f;

    internal RectTransform(GameObject owner) => Owner = owner;

    public GameObject Owner { get; }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    /// <summary>Local position: x and y are the anchored position, z is kept for callers that set it.</summary>
    public Vector3 LocalPosition
    {
        get => new(anchoredPosition, positionZ);
        set
        {
            positionZ = value.Z;
            Set(ref anchoredPosition, new Vector2(value.X, value.Y));
        }
    }

    /// <summary>Size minus the anchor span: with equal anchors it is the size itself.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    public Vector3 LocalScale { get => localScale; set => Set(ref localScale, value); }

    /// <summary>Rotation about the view axis in degrees. Layout and hit-testing ignore it; only images draw it.</summary>
    public float LocalRotation { get => localRotation; set => Set(ref localRotation, value); }

    /// <summary>A draw-only scale about the pivot (press feedback, appear animations); never moves layout or hits.</summary>
    public float VisualScale { get => visualScale; set => Set(ref visualScale, value); }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            SceneVersion.Invalidate(Owner);
            var delta = value - OffsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
            SceneVersion.Invalidate(Owner);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            SceneVersion.Invalidate(Owner);
            var delta = value - OffsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
            SceneVersion.Invalidate(Owner);
        }
    }

    /// <summary>The rectangle's size, given the parent's current size.</summary>
    public Vector2 Size => (ParentSize * (anchorMax - anchorMin)) + sizeDelta;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Sets the size along both axes regardless of anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentSize * (anchorMax - anchorMin));

    /// <summary>Stretches to the whole parent with zero offsets.</summary>
    public void Stretch()
    {
        SceneVersion.Invalidate(Owner);
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        SceneVersion.Invalidate(Owner);
    }

    private Vector2 ParentSize => Owner.Parent?.Rect.Size ?? Owner.RootSize;

    /// <summary>Pivot position in the parent's local space (origin at the parent's pivot).</summary>
    internal Vector2 PivotInParent(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var refMin = parentMin + (parentSize * anchorMin);
        var refMax = parentMin + (parentSize * anchorMax);
        var min = refMin + OffsetMin;
        var max = refMax + OffsetMax;
        return min + ((max - min) * pivot);
    }

    /// <summary>World placement: world = Origin + Scale * local, local measured from this rectangle's pivot.</summary>
    public WorldRect World
    {
        get
        {
            if (Owner.Parent == null)
            {
                var rootSize = Size;
                var origin = (rootSize * pivot) + anchoredPosition;
                var s = new Vector2(localScale.X, localScale.Y);
                return new WorldRect(origin, s, rootSize, pivot);
            }

            var p = Owner.Parent.Rect.World;
            return p.Child(this);
        }
    }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            SceneVersion.Invalidate(Owner);
            field = value;
            SceneVersion.Invalidate(Owner);
        }
    }

    internal void CopyFrom(RectTransform other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        anchoredPosition = other.anchoredPosition;
        positionZ = other.positionZ;
        sizeDelta = other.sizeDelta;
        localScale = other.localScale;
        localRotation = other.localRotation;
        visualScale = other.visualScale;
    }
}
