/*
 * Runs the game headless with a UI dump and checks the JSON written for the interface: one timer,
 * one gold count, the shop cards and a bar for each base, with plausible texts and sizes. The
 * entries are picked out by their kind. A second test checks that the command line option needs a
 * file name.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;

namespace Bonebrew.Desktop.Tests.Hosting;

public sealed class UiDumpTests
{
    [Fact]
    public void AHeadlessAutoplayRunDumpsTheTimerGoldShopAndBothBaseBars()
    {
        using var folder = new TempFolder();
        var dump = folder.File("d.json");
        var options = CommandLineParser.Parse(["--headless", "--fixed-dt", "0.02", "--frames", "1500", "--autoplay", "--seed", "3", "--ui-dump", dump]);
        // The session is disposed at the end of this block, before the dump is read.
        using (var session = new RunSession(options, folder.File("data")))
        {
            Assert.Equal(0, HeadlessHost.Run(session, CancellationToken.None));
        }

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var entries = json.RootElement.EnumerateArray().ToList();
        // Fails when there is no entry of the kind or more than one, so it also checks the count.
        JsonElement Single(string kind) => Assert.Single(entries, e => e.GetProperty("kind").GetString() == kind);
        List<JsonElement> All(string kind) => entries.Where(e => e.GetProperty("kind").GetString() == kind).ToList();

        var timer = Single("UILevelTimer");
        Assert.Matches(new Regex(@"^\d+:\d\d$"), timer.GetProperty("text").GetString());
        Assert.Matches(new Regex(@"^\d+$"), Single("UIInventory").GetProperty("text").GetString());
        var cards = All("UIUnitShopButton");
        Assert.True(cards.Count >= 2, $"{cards.Count} shop cards dumped");
        // A card shows either a price in digits or MAX.
        Assert.All(cards, card => Assert.Matches(new Regex(@"^(\d+|MAX)$"), card.GetProperty("text").GetString()));
        var bars = All("UIStatusBar");
        Assert.Equal(2, bars.Count);
        Assert.All(bars, bar => Assert.InRange(bar.GetProperty("fill").GetDouble(), 0.0, 1.0));
        // Sorted first, so the order of the two bars in the dump does not matter.
        Assert.Equal(["enemy", "player"], bars.Select(b => b.GetProperty("text").GetString()).Order());
        foreach (var entry in entries)
        {
            var rect = entry.GetProperty("rect");
            Assert.True(rect.GetProperty("width").GetDouble() >= 0 && rect.GetProperty("height").GetDouble() >= 0, entry.ToString());
        }

        // The default window is 1280 × 720: the HUD's pieces lie inside it.
        var timerRect = timer.GetProperty("rect");
        // The left edge may go no further than the window's width less the timer's own: a timer
        // 100 wide must start between 0 and 1180.
        Assert.InRange(timerRect.GetProperty("x").GetDouble(), 0, 1280 - timerRect.GetProperty("width").GetDouble());
    }

    [Fact]
    public void TheOptionTakesAFile()
    {
        // Compares the file name only, so the parser is free to turn the argument into a full
        // path.
        Assert.Equal("x.json", Path.GetFileName(CommandLineParser.Parse(["--ui-dump", "x.json"]).UiDump));
        Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(["--ui-dump"]));
    }
}
