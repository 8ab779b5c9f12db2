using Engine.Rendering;

namespace Engine.Tests;

/// <summary>A frame uploads new pictures up to its budget and leaves the rest, flagged, to the next frames.</summary>
public class UploadBudgetTests
{
    public static TheoryData<long, int[], bool[]> Frames => new()
    {
        // No limit: everything goes.
        { long.MaxValue, [1024, 1024, 1024], [true, true, true] },

        // 256 x 256 tiles against a quarter megapixel: four fit, the fifth waits.
        { 512 * 512, [256, 256, 256, 256, 256], [true, true, true, true, false] },

        // A first picture larger than the budget still goes (or it would never be drawn); the next waits.
        { 512 * 512, [1024, 16], [true, false] },

        // A small picture after one that waited may still fit.
        { 512 * 512, [256, 256, 256, 512, 128], [true, true, true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void PicturesGoUpUntilTheBudgetIsSpent(long limit, int[] sides, bool[] expected)
    {
        var budget = new UploadBudget { Limit = limit };
        budget.BeginFrame();
        var taken = sides.Select(s => budget.TryTake(s, s)).ToArray();
        Assert.Equal(expected, taken);
        Assert.Equal(expected.Contains(false), budget.Deferred);
    }

    [Fact]
    public void EachFrameStartsWithTheWholeBudgetAndNoDeferral()
    {
        var budget = new UploadBudget { Limit = 100 };
        budget.BeginFrame();
        Assert.True(budget.TryTake(10, 10));
        Assert.False(budget.TryTake(1, 1));
        Assert.True(budget.Deferred);

        budget.BeginFrame();
        Assert.False(budget.Deferred);
        Assert.True(budget.TryTake(5, 10));
        Assert.True(budget.TryTake(5, 10));
        Assert.False(budget.Deferred);
    }
}
