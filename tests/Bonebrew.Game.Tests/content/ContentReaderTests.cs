/*
 * Checks the messages that content files give when they cannot be read. Parse throws an
 * InvalidDataException with the position of the error, while Read adds the same kind of message to
 * a problem list and returns null.
 */
using Bonebrew.Game.Content;
using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Content;

public sealed class ContentReaderTests
{
    [Theory]
    [InlineData("{\n  \"width\": oops\n}", "levels/x.json: not a valid level file: line 2, column 12 (at `$.width`): 'o' is an invalid start of a value.")]
    [InlineData("{\n  \"width\": 4,\n  \"rows\": [1]\n}", "levels/x.json: not a valid level file: line 3, column 13 (at `$.rows[0]`): The JSON value could not be converted to System.String.")]
    [InlineData("null", "levels/x.json: the file is empty.")]
    public void A_file_that_does_not_read_is_named_with_its_line_column_and_member(string text, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => ContentReader.Parse<LevelFile>("levels/x.json", text, "not a valid level file"));

        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void Into_the_problem_list_a_parse_failure_is_one_error_naming_the_file()
    {
        var problems = new DefinitionProblems();

        // The text breaks off after 11 characters, so the error is placed at column 12, just past
        // the end.
        Assert.Null(ContentReader.Read<UnitsFile>(problems, "defs/units.json", "{\"units\": [", "a units file"));

        var error = Assert.Single(problems.Errors);
        Assert.StartsWith("defs/units.json: does not parse as a units file: line 1, column 12", error, StringComparison.Ordinal);
    }
}
