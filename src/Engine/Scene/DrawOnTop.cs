namespace Engine.Scene;

/// <summary>
/// Its object and everything under it draw after the rest of the scene, so what it shows stays above every dialog
/// opened after it (the toasts), and it takes no pointer hits, so it is never in a click's way. Masks above it do not
/// clip it.
/// </summary>
public sealed class DrawOnTop : Component
{
    /// <summary>True when <paramref name="o"/> or an object above it draws on top.</summary>
    public static bool Under(GameObject? o)
    {
        for (var n = o; n != null; n = n.Parent)
        {
            if (n.GetComponent<DrawOnTop>() is { Enabled: true })
            {
                return true;
            }
        }

        return false;
    }
}
