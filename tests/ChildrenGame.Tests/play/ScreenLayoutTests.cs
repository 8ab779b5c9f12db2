/*
 * Loads a panel template on a headless host and checks that two elements of it stand at least 8
 * units apart. The resource root and the component registration come first, because loading and
 * instantiating the template rest on them.
 */
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;

namespace Playroom.Tests.Play;

/// <summary>Parts of a screen that must not touch: the back button and the question card, the idiom hint and its neighbours.</summary>
public sealed class ScreenLayoutTests : OwnProcessTest
{
    private const float Gap = 8;

    [Theory]
    [InlineData("RiddlePanel", "bg/returnBtn", "bg/card")]
    [InlineData("PoetryPanel", "bg/returnBtn", "bg/card")]
    [InlineData("RiddlePanel", "bg/card", "bg/ToggleGroup/t1")]
    [InlineData("PoetryPanel", "bg/card", "bg/ToggleGroup/t2")]
    [InlineData("IdiomFillPanel", "bg/returnBtn", "bg/bg/idiom/1")]
    [InlineData("IdiomFillPanel", "bg/bg/idiom/1", "bg/bg/explainTxt")]
    [InlineData("IdiomFillPanel", "bg/bg/explainTxt", "bg/bg/tip")]
    [InlineData("IdiomFillPanel", "bg/bg/tip", "bg/bg/candidates/c1")]
    [InlineData("IdiomFillPanel", "bg/bg/candidates/c1", "bg/bg/sureBtn")]
    [InlineData("EncyclopaediaPanel", "bg/returnBtn", "bg/card")]
    [InlineData("CalculationPanel", "bg/returnbtn", "bg/num1bg")]
    public void TheseTwoKeepAGapBetweenThem(string template, string first, string second)
    {
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        global::Playroom.Shell.GameComponents.Register();
        var host = new HeadlessHost();
        var screen = ResourceStore.LoadTemplate("Prefab/ui/Children/" + template)!.Instantiate(host.Loop.Root);
        screen.Rect.Stretch();
        var a = screen.FindRequired(first).Rect.World;
        var b = screen.FindRequired(second).Rect.World;
        // On either axis the larger difference is the gap, and it is negative where the two
        // overlap. With a from 0 to 100 and b from 110 to 200 the differences are 10 and -200, so
        // apartX is 10.
        var apartX = Math.Max(b.Min.X - a.Max.X, a.Min.X - b.Max.X);
        var apartY = Math.Max(b.Min.Y - a.Max.Y, a.Min.Y - b.Max.Y);
        // A gap on one axis is enough, so elements side by side may share the same height. Exactly
        // 8 passes.
        Assert.True(Math.Max(apartX, apartY) >= Gap, $"{template}: {first} ({a.Min}-{a.Max}) and {second} ({b.Min}-{b.Max}) are {Math.Max(apartX, apartY)} apart");
    }
}
