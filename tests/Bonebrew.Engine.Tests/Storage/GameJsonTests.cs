/*
 * Fixes the JSON text that game records are stored as, and how that text is read back. The default
 * settings sort members by name, leave out those equal to their type's default, and on reading
 * give missing members that same default. The Content settings differ: members keep their declared
 * order and missing ones keep their initialisers. The private records at the end exist to show
 * these differences, so their initial values and member order are part of the tests.
 */
using System.Text.Json;
using Bonebrew.Engine;

namespace Bonebrew.Engine.Tests.Storage;

public sealed class GameJsonTests
{
    [Fact]
    public void FreshRecordsAreWrittenInTheirStoredForms()
    {
        // Only `level` appears, because the other two members hold false and 0. An empty list, as
        // in the player record, is still written, since the default for a list is null.
        Assert.Equal("{\"level\":1}", GameJson.Serialize(new GeneralRecord()));
        Assert.Equal("{\"hapticsOn\":true,\"musicOn\":true,\"soundsOn\":true}", GameJson.Serialize(new SettingsRecord()));
        Assert.Equal("{\"unlockedUnits\":[]}", GameJson.Serialize(new PlayerRecord()));
        Assert.Equal("{}", GameJson.Serialize(new TutorialRecord()));
    }

    [Fact]
    public void AMemberEqualToItsTypeDefaultIsLeftOutAndReadsBackAsThatDefault()
    {
        // The initialiser is true, so the omitted flag survives the round trip only because
        // reading sets missing members to false instead of leaving the initialiser in place.
        var settings = new SettingsRecord { musicOn = false };

        var text = GameJson.Serialize(settings);
        var read = GameJson.Deserialize<SettingsRecord>(text)!;

        Assert.Equal("{\"hapticsOn\":true,\"soundsOn\":true}", text);
        Assert.False(read.musicOn, $"`{text}` read back with music on");
        Assert.True(read.soundsOn && read.hapticsOn, $"`{text}` lost a flag");
        Assert.Equal("{}", GameJson.Serialize(new SettingsRecord { musicOn = false, soundsOn = false, hapticsOn = false }));
    }

    [Fact]
    public void MissingMembersTakeTheirTypeDefaultNotTheInitialiser()
    {
        var general = GameJson.Deserialize<GeneralRecord>("{}")!;
        var player = GameJson.Deserialize<PlayerRecord>("{}")!;

        Assert.Equal(0, general.level);
        // The list becomes null although a new record starts with an empty one, so code that reads
        // stored records has to handle null.
        Assert.Null(player.unlockedUnits);
    }

    [Fact]
    public void UnknownMembersAreIgnoredAndPresentOnesRead()
    {
        // The unknown member holds a nested object and comes before a known one, so the reader
        // must skip it as a whole and carry on to `appRated`.
        var general = GameJson.Deserialize<GeneralRecord>("{\"level\":12,\"retired\":{\"deep\":[1,2]},\"appRated\":true}")!;

        Assert.Equal(12, general.level);
        Assert.True(general.appRated);
        Assert.Equal(0, general.appRateShownAtLevel);
    }

    [Fact]
    public void ListsAndPropertiesAreWrittenCompactly()
    {
        string[] keys = ["SETTINGS_DATA", "STORED_KEYS", "GENERAL_DATA", "PLAYER_DATA", "TUTORIAL_DATA"];
        Assert.Equal("[\"SETTINGS_DATA\",\"STORED_KEYS\",\"GENERAL_DATA\",\"PLAYER_DATA\",\"TUTORIAL_DATA\"]", GameJson.Serialize(new List<string>(keys)));

        var player = new PlayerRecord();
        player.unlockedUnits!.Add("skeleton");
        player.unlockedUnits.Add("archer");
        Assert.Equal("{\"unlockedUnits\":[\"skeleton\",\"archer\"]}", GameJson.Serialize(player));
        // Fields and properties are sorted together in ordinal order, which puts capitals first:
        // `Zeta` precedes `alpha`.
        Assert.Equal("{\"Zeta\":2,\"alpha\":1}", GameJson.Serialize(new MixedMembers { alpha = 1, Zeta = 2 }));
    }

    [Fact]
    public void ContentKeepsDeclaredOrderBaseFirstAndInitialisersForMissingMembers()
    {
        // `id` comes from the base class and is written first; `note` is null and is left out.
        var text = GameJson.Serialize(new DerivedDefinition { id = "pike", range = 0, cost = 3 }, GameJson.Content);
        var read = GameJson.Deserialize<DerivedDefinition>("{\"id\":\"archer\"}", GameJson.Content)!;

        // `range` is written although 0 is its type default, because it would read back as 2.5.
        Assert.Equal("{\"id\":\"pike\",\"cost\":3,\"range\":0}", text);
        Assert.Equal("archer", read.id);
        Assert.Equal(2.5f, read.range);
        Assert.Equal(1, read.cost);
        // `cost` and `range` are written even though they equal their initialisers, so the text
        // stays complete if those initialisers change later.
        Assert.Equal("{\"id\":\"archer\",\"cost\":1,\"range\":2.5}", GameJson.Serialize(read, GameJson.Content));
    }

    [Fact]
    public void TextThatDoesNotParseThrowsAJsonException() =>
        Assert.ThrowsAny<JsonException>(() => GameJson.Deserialize<GeneralRecord>("{\"level\":"));

#pragma warning disable IDE1006, CS0649 // The member names are the stored JSON names; the serializer assigns them.
    private sealed class GeneralRecord
    {
        public bool appRated;
        public int appRateShownAtLevel;
        public int level = 1;
    }

    private sealed class SettingsRecord
    {
        public bool musicOn = true;
        public bool soundsOn = true;
        public bool hapticsOn = true;
    }

    private sealed class PlayerRecord
    {
        /// <summary>
        /// Nullable because reading text without this member leaves null here.
        /// </summary>
        public List<string>? unlockedUnits = [];
    }

    private sealed class TutorialRecord
    {
        public bool animalsIntroduced;
    }

    private sealed class MixedMembers
    {
        public int alpha;

        public int Zeta { get; set; }
    }

    private class BaseDefinition
    {
        public string? id;
        public string? note;
    }

    /// <summary>
    /// Mixes a field and a property, each with an initialiser other than its type's default, so a
    /// missing member shows which of the two values was used.
    /// </summary>
    private sealed class DerivedDefinition : BaseDefinition
    {
        public int cost = 1;

        public float range { get; set; } = 2.5f;
    }
#pragma warning restore IDE1006, CS0649
}
