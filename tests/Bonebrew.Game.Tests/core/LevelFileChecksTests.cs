/*
 * Runs level JSON through LevelFile.Parse and then Validate, and compares the problems carried by
 * the resulting DefinitionException with expected text. Level() wraps test objects in a small
 * document that already holds one cauldron per team, and Check() takes such a text through both
 * steps with a fresh template catalogue and a fixed set of known names. BrokenLevels supplies
 * pairs of text and expected fragment to the theory, while the separate facts cover valid levels,
 * the collecting of several problems, and the two size guards. Nothing is built from the levels
 * here, so no engine or game host is needed.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Units;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.Core;

/// <summary>A level file is checked whole before anything is built; each problem names the file, the object and the field.</summary>
public sealed class LevelFileChecksTests
{
    /// <summary>
    /// Only a label: no file is opened under this path. Check passes it to both Parse and Validate,
    /// and the tests expect problems to begin with it.
    /// </summary>
    private const string Source = "levels/bad.json";
    /// <summary>
    /// Level() puts this first, so it is object 0 in the messages. At 5, 5 it stands inside the
    /// default ground of 2 × 10 = 20 units a side.
    /// </summary>
    private const string PlayerCauldron = """{"kind": "Cauldron", "template": "Cauldron_Player", "team": 0, "position": [5, 0, 5]}""";
    /// <summary>
    /// Object 1 of Level(), which makes 2 the index of the first object a test adds.
    /// </summary>
    private const string EnemyCauldron = """{"kind": "Cauldron", "template": "Cauldron_Enemy", "team": 1, "position": [15, 0, 15]}""";

    /// <summary>
    /// The unit names and the formation names that settings may refer to. The broken cases rely on
    /// `guardsmann`, `ogre` and `player_wedge` being absent here, and the good ones on `guardsman`
    /// being present.
    /// </summary>
    private static readonly LevelReferences s_references = new(["guardsman", "crossbowman", "pikeman"], ["player_default", "enemy_default"]);

    /// <summary>
    /// Builds a new catalogue for each check and fills it through LevelTemplates.Register, so a
    /// template name counts as registered only if that call adds it; `Siege` is the case that is
    /// not.
    /// </summary>
    private static TemplateCatalogue Templates()
    {
        var templates = new TemplateCatalogue();
        LevelTemplates.Register(templates);
        return templates;
    }

    /// <summary>A 2 × 2 level with both cauldrons and <paramref name="more"/> objects after them.</summary>
    private static string Level(string more = "", string head = """ "tileSize": 10, "width": 2, "depth": 2, "rows": ["..", ".."] """) =>
        $$"""{ {{head}}, "objects": [{{PlayerCauldron}}, {{EnemyCauldron}}{{(more.Length > 0 ? ", " + more : string.Empty)}}] }""";

    /// <summary>
    /// Returns nothing: a level passes when neither step throws. Validate needs the catalogue for
    /// template names and the references for units and formations named in settings.
    /// </summary>
    private static void Check(string text) => LevelFile.Parse(Source, text).Validate(Source, Templates(), s_references);

    /// <summary>
    /// There is no assertion, because an exception out of Check is what fails this test.
    /// </summary>
    [Fact]
    public void AGoodLevelAndTheShippedLevelPass()
    {
        // The spawner becomes object 2. It names a unit from s_references and stands at z 18,
        // within the 0 to 20 the ground spans.
        Check(Level("""{"kind": "UnitSpawner", "template": "UnitSpawner", "team": 1, "position": [10, 0, 18], "settings": {"unit": "guardsman", "aggroOnRadius": 10}}"""));
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "levels", "level_01.json");
        // The shipped text is checked against the same short reference lists, so a unit or
        // formation newly named in that level must be added to s_references too.
        Check(File.ReadAllText(shipped));
    }

    /// <summary>
    /// Each row is a level text and a fragment that one problem must contain, so a fragment may
    /// stop early, as "`width` is 0" does. Objects added through Level() start at index 2, after
    /// the two cauldrons. The limits can be worked out from the rows: a tile size of 100 × 20 tiles
    /// gives 2000, above 1024, though each value alone is allowed; two tiles of 10 give ground from
    /// 0 to 20, so z 3000 lies off it. 1e308 exceeds the range of a float, which is why the message
    /// shows Infinity.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels() => new()
    {
        // Size limits, checked before the rows are walked or anything is built.
        { """{"tileSize": 10, "width": 1000, "depth": 1000, "rows": [], "objects": []}""", "`width` is 1000; a level is 1 to 256 tiles across" },
        { """{"tileSize": 10, "width": 4, "depth": 100000, "rows": [], "objects": []}""", "`depth` is 100000; a level is 1 to 256 tiles along" },
        { """{"tileSize": 10, "width": 0, "depth": 2, "rows": ["", ""], "objects": []}""", "`width` is 0" },
        { Level(head: """ "tileSize": 1e308, "width": 2, "depth": 2, "rows": ["..", ".."] """), "`tileSize` is Infinity; a tile's side is a number of world units above 0 and at most 1024" },
        { Level(head: """ "tileSize": -3, "width": 2, "depth": 2, "rows": ["..", ".."] """), "`tileSize` is -3" },
        { Level(head: """ "tileSize": 100, "width": 20, "depth": 2, "rows": ["....................", "...................."] """), "`tileSize` 100 × 20 tiles makes a side of 2000 world units; a level's side is at most 1024" },
        { Level(head: """ "tileSize": 10, "width": 2, "depth": 2, "rows": null """), "`rows` is null" },
        { Level(head: """ "tileSize": 10, "width": 2, "depth": 2, "rows": ["..", null] """), "row 1 is null" },
        { """{"tileSize": 10, "width": 2, "depth": 2, "rows": ["..", ".."], "objects": null}""", "`objects` is null" },

        // Objects: by index, kind and template, and the field.
        { Level("null"), "object 2 is null" },
        { Level("""{"kind": "Catapult", "template": "Watchtower", "team": 1, "position": [10, 0, 10]}"""), "object 2 (`Catapult`, template `Watchtower`): `kind` `Catapult` is unknown; known kinds: Cauldron, SummoningCircle" },
        { Level("""{"template": "Watchtower", "team": 1, "position": [10, 0, 10]}"""), "object 2 (``, template `Watchtower`): `kind` is missing" },
        { Level("""{"kind": "Tower", "template": "Watchtower", "team": 99999, "position": [10, 0, 10]}"""), "object 2 (`Tower`, template `Watchtower`): `team` is 99999; use 0 (the player's), 1 (the enemy's) or -1" },
        { Level("""{"kind": "Cauldron", "template": "Cauldron_Player", "team": 0, "position": [8, 0, 8]}"""), "object 2 (`Cauldron`, template `Cauldron_Player`): a second cauldron of team 0; object 0 is already that team's cauldron" },
        { Level("""{"kind": "Cauldron", "template": "Cauldron_Enemy", "team": -1, "position": [8, 0, 8]}"""), "object 2 (`Cauldron`, template `Cauldron_Enemy`): `team` is -1; a `Cauldron` belongs to team 0" },
        { $$"""{"tileSize": 10, "width": 2, "depth": 2, "rows": ["..", ".."], "objects": [{"kind": "Cauldron", "template": "Cauldron_Player", "team": 0}, {{EnemyCauldron}}]}""", "object 0 (`Cauldron`, template `Cauldron_Player`): `position` is missing" },
        { Level("""{"kind": "Tower", "template": "Watchtower", "team": 1, "position": [10, 0]}"""), "object 2 (`Tower`, template `Watchtower`): `position` must be three finite numbers" },
        { Level("""{"kind": "Tower", "template": "Watchtower", "team": 1, "position": [10, 0, 3000]}"""), "object 2 (`Tower`, template `Watchtower`): `position` [10, 0, 3000] lies off the level, whose ground spans x 0 to 20 and z 0 to 20" },
        { Level("""{"kind": "Tower", "template": "Watchtower", "team": 1, "position": [10, 0, 10], "rotation": [0, 1e39, 0]}"""), "object 2 (`Tower`, template `Watchtower`): `rotation` must be three finite angles" },
        { Level("""{"kind": "Tower", "template": "Siege", "team": 1, "position": [10, 0, 10]}"""), "object 2 (`Tower`, template `Siege`): template `Siege` is not registered" },

        // Settings of a kind, and what they name.
        { Level("""{"kind": "UnitSpawner", "template": "UnitSpawner", "team": 1, "position": [10, 0, 18], "settings": {"unit": "guardsmann"}}"""), "object 2 (`UnitSpawner`, template `UnitSpawner`): setting `unit`: unit `guardsmann` is not defined; defined units are listed in defs/units.json" },
        { Level("""{"kind": "UnitSpawner", "template": "UnitSpawner", "team": 1, "position": [10, 0, 18]}"""), "object 2 (`UnitSpawner`, template `UnitSpawner`): setting `unit` is missing" },
        { Level("""{"kind": "UnitSpawner", "template": "UnitSpawner", "team": 1, "position": [10, 0, 18], "settings": {"unit": "guardsman", "aggroOffRadius": -4}}"""), "object 2 (`UnitSpawner`, template `UnitSpawner`): setting `aggroOffRadius` is -4" },
        { Level("""{"kind": "UnitArea", "template": "UnitArea", "team": 0, "position": [10, 0, 8], "settings": {"formation": "player_wedge"}}"""), "object 2 (`UnitArea`, template `UnitArea`): setting `formation`: formation `player_wedge` is not defined" },
        { Level("""{"kind": "Territory", "template": "Territory", "position": [10, 0, 10], "settings": {"territory": "Moon"}}"""), "object 2 (`Territory`, template `Territory`): setting `territory` `Moon` is unknown" },
        { Level("""{"kind": "Territory", "template": "Territory", "position": [10, 0, 10], "settings": {"territory": "Player", "size": [10, 0, 10]}}"""), "object 2 (`Territory`, template `Territory`): setting `size` must be three finite numbers above 0" },
        { Level("""{"kind": "Mine", "template": "Mine", "team": 0, "position": [10, 0, 10], "settings": {"slots": 1000000}}"""), "object 2 (`Mine`, template `Mine`): setting `slots` is 1000000" },
        { Level("""{"kind": "SummoningCircle", "template": "SummoningCircle", "team": 0, "position": [10, 0, 10], "settings": {"radius": "wide"}}"""), "object 2 (`SummoningCircle`, template `SummoningCircle`): setting `radius` is \"wide\"" },
    };

    /// <summary>
    /// Runs once per row of BrokenLevels. The expected problem has to be among those reported but
    /// need not be the only one, so a row may break further rules without failing.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelIsRefusedNamingTheFileTheEntryAndTheField(string text, string expected)
    {
        // Assert.Throws accepts exactly this type, so a JSON or null reference exception escaping
        // from a malformed row fails the test.
        var error = Assert.Throws<DefinitionException>(() => Check(text));

        // One and the same problem must have both the file prefix and the fragment. On failure the
        // whole list is printed, which shows how the wording differs.
        Assert.True(error.Problems.Any(p => p.StartsWith(Source + ": ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal)), $"no problem with `{expected}` in:\n{string.Join("\n", error.Problems)}");
    }

    /// <summary>
    /// Guards the collecting of problems: a check that stopped at the first bad object or field
    /// would report fewer than are counted here.
    /// </summary>
    [Fact]
    public void EveryProblemOfTheFileIsReportedTogether()
    {
        // Gives objects 2, 3 and 4. The first has an unknown kind and team 7, outside -1, 0 and 1;
        // the second is null; the third names a unit missing from s_references. That makes 2 + 1 +
        // 1 = 4 problems.
        var text = Level("""{"kind": "Catapult", "template": "Watchtower", "team": 7, "position": [10, 0, 10]}, null, {"kind": "UnitSpawner", "template": "UnitSpawner", "team": 1, "position": [10, 0, 18], "settings": {"unit": "ogre"}}""");

        var error = Assert.Throws<DefinitionException>(() => Check(text));

        // The exact count also catches a problem reported twice, or a follow-on problem raised for
        // an object already refused.
        Assert.Equal(4, error.Problems.Count);
        // The exception's own message has to name the file as well, for callers that show only
        // Message.
        Assert.Contains(Source, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnOversizedLevelIsRefusedWithoutWalkingItsRows()
    {
        // A million tiles of one letter: refused for its size alone, one problem per field.
        var row = new string('.', 1000);
        // Each row is quoted to form a JSON string, and there are 1000 of them, so the rows agree
        // with the declared width and depth and only the size limits are broken.
        var rows = string.Join(",", Enumerable.Repeat($"\"{row}\"", 1000));
        var text = $$"""{"tileSize": 10, "width": 1000, "depth": 1000, "rows": [{{rows}}], "objects": [{{PlayerCauldron}}, {{EnemyCauldron}}]}""";

        var error = Assert.Throws<DefinitionException>(() => Check(text));

        // One problem for `width` and one for `depth`. The side of 10 × 1000 = 10000 units is
        // above 1024 too, but it must not add a third, and neither may the rows.
        Assert.Equal(2, error.Problems.Count);
        Assert.Contains(error.Problems, static p => p.Contains("`width` is 1000", StringComparison.Ordinal));
        Assert.Contains(error.Problems, static p => p.Contains("`depth` is 1000", StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls Parse alone, since the length limit has to stop the text before there is a LevelFile
    /// to validate.
    /// </summary>
    [Fact]
    public void AFileLongerThanAnyLevelIsRefusedBeforeItIsParsed()
    {
        // One character over the limit is the smallest length that must be refused. Blank text
        // holds no JSON value and would fail in the parser as well, so the exception type and the
        // message start are what show that the length was checked first.
        var error = Assert.Throws<InvalidDataException>(() => LevelFile.Parse(Source, new string(' ', LevelFile.MaxFileChars + 1)));

        Assert.StartsWith(Source + ": the file has", error.Message, StringComparison.Ordinal);
    }
}
