/*
 * Parses the shipped quiz and idiom files into their records and checks that each answer position
 * lies from 1 to 4 and that each idiom has four characters.
 */
using Playroom.Games.Content;
using Playroom.Platform.Json;

namespace Playroom.Tests.Games.Quiz;

/// <summary>The content files shipped with the game load into their records and can all be answered.</summary>
public sealed class RepoContentTests : OwnProcessTest
{
    private static string Read(string name) => File.ReadAllText(Path.Combine(GameFixture.RepoContent, name + ".txt"));

    [Theory]
    [InlineData("PoetryRepair")]
    [InlineData("GuessRiddle")]
    public void EveryQuestionHasOneRightChoice(string name)
    {
        var questions = JsonMapper.ToList<SubjectInfo>(JsonValue.Parse(Read(name)));
        Assert.NotEmpty(questions);
        Assert.All(questions, q => Assert.InRange(q.Index, 1, 4));
    }

    [Fact]
    public void EveryIdiomFitsTheFourSlots()
    {
        var idioms = JsonMapper.ToList<IdiomInfo>(JsonValue.Parse(Read("IdiomFill")));
        Assert.NotEmpty(idioms);
        // Runes are counted, not chars: a character stored as a surrogate pair has a Length of 2
        // but fills one slot.
        Assert.All(idioms, i => Assert.Equal(4, i.idiom.EnumerateRunes().Count()));
        Assert.All(idioms, i => Assert.InRange(i.index, 1, 4));
    }
}
