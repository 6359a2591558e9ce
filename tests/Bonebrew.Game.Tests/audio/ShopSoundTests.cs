/*
 * Presses a shop button in a small economy world and checks, through a recording audio, that a
 * purchase and a refusal sound different.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Tests.Economy;
using Bonebrew.Game.Tests.UI;
using Bonebrew.Game.UI;
using Bonebrew.Game.UI.Hud;

namespace Bonebrew.Game.Tests.Audio;

public sealed class ShopSoundTests
{
    /// <summary>
    /// Against the first row, the second lacks gold and the third lacks formation positions; both
    /// are refused with the same sound.
    /// </summary>
    [Theory]
    [InlineData(200, 20, UIUnitShopButton.BuySound)]
    [InlineData(10, 20, UIUnitShopButton.RefuseSound)]
    [InlineData(200, 0, UIUnitShopButton.RefuseSound)]
    public void A_purchase_sounds_and_a_refusal_sounds_otherwise(int gold, int positions, string sound)
    {
        using var world = new EconomyWorld(formationPositions: positions);
        var audio = new UITestRig.RecordingAudio();
        var ui = new SceneObject("UI").AddComponent<UIManager>();
        ui.audio = audio;
        The.UIManager = ui;
        try
        {
            world.StartWithShop(gold, "pikeman");
            world.CauldronIncome.resourceType = LootElement.Type.Unset;
            world.Frame();

            world.Button("pikeman").OnClick();

            Assert.Equal([sound], audio.Played);
        }
        finally
        {
            // The manager is static and would leak into later tests.
            The.UIManager = null;
        }
    }
}
