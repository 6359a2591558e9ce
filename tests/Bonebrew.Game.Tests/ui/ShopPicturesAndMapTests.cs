/*
 * Checks the unit pictures on the shop cards and the progress map on the level-start panel. The
 * card tests gather their cards from the UI manager's panels and look at the Image children that
 * make up a picture. The map test works the other way round: it puts the saved level and the
 * animation flag in place first, because start-up reads them while building the panel.
 */
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.UI;
using Bonebrew.Game.UI.Hud;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Tests.UI;

/// <summary>The shop cards' unit pictures and the level-start panel's map, in the running game.</summary>
public sealed class ShopPicturesAndMapTests : IDisposable
{
    private readonly GameFlowHost _host = new();

    public void Dispose()
    {
        // The palette is static and one test changes it, so it goes back to 0 for whatever runs
        // next.
        TeamPalette.Palette = 0;
        _host.Dispose();
    }

    private static List<UIUnitShopButton> Cards()
    {
        var cards = new List<UIUnitShopButton>();
        foreach (var panel in The.UIManager!.panels)
        {
            panel.SceneObject.GetComponentsInChildren(cards, true);
        }

        return cards;
    }

    /// <summary>
    /// Counts the direct children that carry an Image and have a name starting with "Part"; other
    /// children of the icon are passed over. With no such child the count is 0 and first stays
    /// null.
    /// </summary>
    private static int Parts(Image icon, out Image? first)
    {
        first = null;
        var count = 0;
        for (var i = 0; i < icon.Transform.ChildCount; i++)
        {
            if (icon.Transform.GetChild(i).SceneObject.GetComponent<Image>() is { } part && part.SceneObject.Name.StartsWith("Part", StringComparison.Ordinal))
            {
                first ??= part;
                count++;
            }
        }

        return count;
    }

    [Fact]
    public void EveryShopCardShowsItsUnitsPictureWithItsPriceAndNoInitial()
    {
        _host.RunUntilReady();
        _host.Manager!.DismissLevelStart();
        Assert.True(_host.RunUntil(() => _host.Manager!.State == GameState.Playing));
        var cards = Cards();

        // Without this the loop below would pass on an empty list.
        Assert.True(cards.Count >= 2, $"{cards.Count} shop cards");
        foreach (var card in cards)
        {
            Assert.True(card.ShowsPicture, $"{card.GetUnitId()}: no picture");
            Assert.True(Parts(card.icon!, out _) >= 5, $"{card.GetUnitId()}: {Parts(card.icon!, out _)} parts in its picture");
            Assert.False(card.iconLetter!.SceneObject.ActiveSelf, $"{card.GetUnitId()}: the stand-in initial still shows");
            // The price may hold markup, so it is reduced to plain text before the check that it
            // begins with a digit.
            Assert.Matches("^[0-9]+", UIDump.PlainText(card.price!.Value));
        }
    }

    [Fact]
    public void APictureTakesTheTeamPaletteInForceWhenItIsMade()
    {
        _host.RunUntilReady();
        var icon = Bonebrew.Engine.SceneObject.Create<Image>("Icon");
        icon.RectTransform.SizeDelta = new(84f, 84f);
        Assert.True(UnitPortrait.Build(icon.RectTransform, "pikeman"));
        var usual = Colours(icon);
        TeamPalette.Palette = 1;
        // Building again on the same icon replaces its picture; the short run that follows lets
        // the change take effect before the colours are read.
        Assert.True(UnitPortrait.Build(icon.RectTransform, "pikeman"));
        _host.RunSeconds(0.05);
        var contrast = Colours(icon);

        // Both checks look up the colour while palette 1 is in force. It must be in the second
        // picture and missing from the first, which was built under the earlier palette.
        Assert.Contains(TeamPalette.For(0, TeamPart.Primary), contrast);
        Assert.DoesNotContain(TeamPalette.For(0, TeamPart.Primary), usual);
        Assert.False(UnitPortrait.Build(icon.RectTransform, "no_such_unit"));
    }

    private static HashSet<Bonebrew.Engine.Rendering.Color> Colours(Image icon)
    {
        var colours = new HashSet<Bonebrew.Engine.Rendering.Color>();
        for (var i = 0; i < icon.Transform.ChildCount; i++)
        {
            var child = icon.Transform.GetChild(i).SceneObject;
            // Inactive children are left out, so just the colours on show are gathered.
            if (child.ActiveSelf && child.GetComponent<Image>() is { } part)
            {
                colours.Add(part.Color);
            }
        }

        return colours;
    }

    [Theory]
    [InlineData(1, false, 1, false)]
    [InlineData(5, true, 2, true)]
    [InlineData(40, true, 37, true)]
    public void TheStartPanelsMapMarksTheSavedLevelAndStepsToItAfterAVictory(int level, bool afterVictory, int firstShown, bool animates)
    {
        // The save has to be initialised before its level can be set, and both must happen before
        // the scene starts.
        SaveController.Initialize();
        SaveController.General.level = level;
        UIProgressMap.animateNext = afterVictory;
        _host.RunUntilReady();
        var map = The.UIManager!.GetPanel<UILevelStartPanel>()!.progressMap!;
        var count = Math.Max(level, _host.Manager!.levels!.Count);

        Assert.Equal($"LEVEL {level} OF {count}", map.Describe());
        // The window starts three levels before the saved one: 5 gives 2 and 40 gives 37. It is
        // held between 1 and the last start that still fills the window, so level 1 gives 1.
        Assert.Equal(Math.Clamp(firstShown, 1, Math.Max(1, count - UIProgressMap.Window + 1)), map.FirstShown);
        Assert.Equal(animates, map.AnimatedStep);
        Assert.False(UIProgressMap.animateNext, "the step is shown once");
    }
}
