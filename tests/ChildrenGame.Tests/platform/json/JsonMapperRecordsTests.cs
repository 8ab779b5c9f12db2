/*
 * Feeds JsonMapper.ToRecords with arrays built from one good record text and compares the rows it
 * returns with the index and reason pairs it reports through the callback. Middles supplies the
 * cases: each puts one value into one member of the middle record of three, and a null reason
 * means that the record must still map. The other tests cover the caller's own check on mapped
 * records and the calls that throw as a whole.
 */
using Playroom.Platform.Json;

namespace Playroom.Tests.Platform.Json;

/// <summary>
/// <see cref="JsonMapper.ToRecords{T}"/> beyond the content formats: the kinds those do not use (nullable members,
/// narrow numbers, lists of numbers, nested records), where a fault the checks do not foresee must still cost only
/// its own record and name its place.
/// </summary>
public sealed class JsonMapperRecordsTests : OwnProcessTest
{
    /// <summary>
    /// The cases turn on the declared types: 3000000000 is too large for the 32-bit Id, while Big
    /// holds 5000000000. Note, Maybe and Child accept null, but an item of Numbers does not.
    /// </summary>
    public sealed class Row
    {
        public int Id;
        public long Big;
        public double Real;
        public bool Flag;
        public byte Small;
        public string? Note;
        public int? Maybe;
        public List<int> Numbers = [];
        public Row? Child;
    }

    /// <summary>
    /// The exact spelling "Id": 1, with its space, matters: the tests replace that text to give
    /// other records their own ids.
    /// </summary>
    private const string Good = """{"Id": 1, "Big": 5000000000, "Real": 2, "Flag": true, "Small": 7, "Note": "n", "Maybe": 3, "Numbers": [1, 2], "Child": null}""";

    /// <summary>
    /// Reasons beginning with "field" name the member directly. Those beginning with "it does not
    /// map" carry the mapper's own message, whose path starts at the record and not at the file:
    /// $.Small, not $[1].Small.
    /// </summary>
    public static TheoryData<string, string, string?> Middles => new()
    {
        // Members that may be null take null; a whole number is a number for a floating-point member.
        { "Note", "null", null },
        { "Maybe", "null", null },
        { "Real", "4", null },
        { "Child", Good, null },
        { "Id", "3000000000", "field \"Id\" is 3000000000, too large a number" },
        { "Id", "1.5", "field \"Id\" is 1.5, expected a whole number" },
        { "Flag", "1", "field \"Flag\" is a number, expected true or false" },
        { "Real", "\"2.5\"", "field \"Real\" is text, expected a number" },
        { "Numbers", "[1, \"2\"]", "field \"Numbers\" item 1 is text, expected a number" },
        { "Numbers", "[1, null]", "field \"Numbers\" item 1 is null, expected a number" },
        { "Numbers", "{}", "field \"Numbers\" is an object, expected an array" },
        { "Child", "[]", "field \"Child\" is an array, expected an object" },

        // Left to the mapper, which judges range and nested records; its fault still names the place.
        { "Small", "300", "it does not map: Cannot map the JSON number 300 onto Byte: out of range (at $.Small)" },
        { "Child", """{"Id": "x"}""", "it does not map: Cannot map a JSON string onto Int32 (at $.Child.Id)" },
    };

    [Theory]
    [MemberData(nameof(Middles))]
    public void OnlyTheFaultyRecordIsLeftOutAndItsReasonNamesTheField(string member, string json, string? reason)
    {
        // Parsed afresh for each case, so the change to one member stays in this copy and Good
        // remains intact for the neighbours.
        var middle = JsonValue.Parse(Good)!;
        middle[member] = JsonValue.Parse(json);
        var file = JsonValue.Parse("[" + Good + "," + middle.ToJson() + "," + Good.Replace("\"Id\": 1", "\"Id\": 3", StringComparison.Ordinal) + "]");
        var skipped = new List<(int, string)>();

        var rows = JsonMapper.ToRecords<Row>(file, (i, why) => skipped.Add((i, why)));

        if (reason == null)
        {
            Assert.Empty(skipped);
            Assert.Equal(3, rows.Count);
            return;
        }

        // The reported index is the position in the source array, counted from 0, so the middle
        // record is 1. Its neighbours, with ids 1 and 3, must come through in order and complete.
        Assert.Equal([(1, reason)], skipped);
        Assert.Equal([1, 3], rows.Select(r => r.Id));
        Assert.All(rows, r => Assert.Equal([1, 2], r.Numbers));
        Assert.All(rows, r => Assert.Equal(5000000000, r.Big));
    }

    [Fact]
    public void TheUsableCheckSeesTheMappedRecordAndItsReasonIsToldWithTheIndex()
    {
        var file = JsonValue.Parse("[" + Good + "," + Good.Replace("\"Id\": 1", "\"Id\": 2", StringComparison.Ordinal) + "]");
        var skipped = new List<(int, string)>();
        // The check returns null to keep a record and a text to drop it, and that text becomes the
        // reason. It gets the mapped Row, so it can judge by r.Id.
        var rows = JsonMapper.ToRecords<Row>(file, (i, why) => skipped.Add((i, why)), r => r.Id == 2 ? "two is not wanted" : null);
        Assert.Equal([1], rows.Select(r => r.Id));
        Assert.Equal([(1, "two is not wanted")], skipped);
    }

    [Fact]
    public void AnythingButAnArrayOfRecordsFailsWhole()
    {
        // Neither fault belongs to a single record, so there is no index to report and the call
        // throws: first the top level is an object, then the requested type is not a record type.
        Assert.Equal(
            "Cannot map a JSON object onto a list of Row: the top level is not an array",
            Assert.Throws<JsonValueException>(() => JsonMapper.ToRecords<Row>(JsonValue.Parse(Good), (_, _) => { })).Message);
        Assert.Equal(
            "Cannot map records onto Int32: records are objects",
            Assert.Throws<JsonValueException>(() => JsonMapper.ToRecords<int>(JsonValue.Parse("[1, 2]"), (_, _) => { })).Message);
    }
}
