using Engine.Scene;

namespace Engine.UI;

/// <summary>The quick shrink of a pressed control: eases its draw scale towards a target over about 80 ms.</summary>
internal static class PressFeedback
{
    public static void Step(RectTransform rect, float target, float depth, double deltaTime)
    {
        var s = rect.VisualScale;
        if (s == target)
        {
            return;
        }

        var step = (float)(deltaTime / 0.08) * depth;
        rect.VisualScale = s < target ? Math.Min(target, s + step) : Math.Max(target, s - step);
    }
}
