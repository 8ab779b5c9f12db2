namespace Engine.Scene;

/// <summary>
/// A counter bumped by every change that can alter what is drawn. The window redraws only when it moved,
/// so an idle screen costs no rendering at all.
/// </summary>
public static class SceneVersion
{
    private static long value;

    public static long Value => Volatile.Read(ref value);

    public static void Bump() => Interlocked.Increment(ref value);
}
