/*
 * Holds the fixed table of the game's sound effects and the fields through which code reaches many
 * of them without a name lookup. The constructor turns each Catalogue row into its own
 * SoundEffect, stores it in _effects under the row's name, and then calls BindFields, which looks
 * effects up by name and assigns the fields. Several rows share a clip set and differ only in
 * volume, delay, pitch, limit or routing. A new effect with its own field needs three matching
 * edits: a Catalogue row, a field and a line in BindFields.
 */
namespace BrellisAudio;

public sealed partial class Sounds
{
    /// <summary>Every effect of the set: its name, its clip set, volume, minimum delay, concurrency limit and rule, pitch range, and whether it is an interface sound (never muffled, heard in 2D).</summary>
    public static readonly IReadOnlyList<EffectSpec> Catalogue =
    [
        new("hitAddon", "unitTakeDamage", 0.5f, 0.05f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("lootStartFly", "panelClose", 0.35f, 0.05f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 0.9f, 1.1f, false),
        new("enterExit", "enterExit", 0.8f, 0.3f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("startHitAxe", "hitAxe", 0.8f, 0.03f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.93f, 1.07f, false),
        new("startHitPickaxe", "hitTool", 0.6f, 0.05f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.93f, 1.07f, false),
        new("startHitSickle", "hitTool", 0.6f, 0.05f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 1.05f, 1.15f, false),
        new("build", "hitShield", 0.6f, 0.05f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("convertSuccess", "summonUnit", 0.8f, 0.1f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("toolStandDeactivate", "clickDown", 0.6f, 0f, 1, SoundEffect.ConcurrentLimit.None, 1f, 1f, false),
        new("resourcePackPopup", "panelOpen", 0.8f, 0.05f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("resourcePackPopupHide", "panelClose", 0.8f, 0.05f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("spawnResourceToConsume", "bonePickup", 0.5f, 0.03f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("resourceIsConsumed", "resourceIsConsumed", 0.6f, 0.05f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.9f, 1.1f, false),
        new("cauldronConsume", "cauldronConsume", 0.8f, 0.15f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("click", "click", 0.7f, 0.02f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("clickDown", "clickDown", 0.6f, 0.02f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("toggle", "toggle", 0.7f, 0.05f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("followerFed", "coinPickup", 0.6f, 0.05f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("followerNope", "refuse", 0.7f, 0.2f, 1, SoundEffect.ConcurrentLimit.DontPlay, 1f, 1f, true),
        new("progressBar", "click", 0.4f, 0.05f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1.2f, 1.2f, true),
        new("pickUp", "bonePickup", 0.6f, 0.03f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("release", "clickDown", 0.6f, 0.03f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("defaultProjectileSpawn", "arrowShoot", 0.55f, 0.04f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("defaultProjectileImpact", "arrowImpact", 0.6f, 0.04f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.93f, 1.07f, false),
        new("defaultProjectileHitTarget", "unitTakeDamage", 0.5f, 0.04f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("summonUnit", "summonUnit", 0.7f, 0.12f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 0.97f, 1.03f, false),
        new("attackMode", "attackMode", 0.8f, 0.3f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("attackModeUI", "toggle", 0.7f, 0.05f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("defendMode", "defendMode", 0.8f, 0.3f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("defendModeUI", "toggle", 0.7f, 0.05f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 0.9f, 0.9f, true),
        new("unitDead", "unitDead", 0.8f, 0.05f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.93f, 1.07f, false),
        new("unitTakeDamage", "unitTakeDamage", 0.5f, 0.05f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("buyUnit", "buyUnit", 0.8f, 0.05f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("cardShineNewUnit", "spellHoly", 0.7f, 0.2f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("playerSpawn", "playerSpawn", 0.9f, 0.5f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("gameWinUI", "gameWinUI", 1f, 0.5f, 1, SoundEffect.ConcurrentLimit.DontPlay, 1f, 1f, true),
        new("gameLoseUI", "gameLoseUI", 1f, 0.5f, 1, SoundEffect.ConcurrentLimit.DontPlay, 1f, 1f, true),
        new("warning", "warning", 0.7f, 0.5f, 1, SoundEffect.ConcurrentLimit.DontPlay, 1f, 1f, true),
        new("objectiveRibbon", "panelOpen", 0.7f, 0.2f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("warningEnemyIsNear", "warning", 0.6f, 2f, 1, SoundEffect.ConcurrentLimit.DontPlay, 0.9f, 0.9f, false),
        new("cauldronExplosion", "cauldronExplosion", 1f, 0.5f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("perkSelectionOpen", "panelOpen", 0.8f, 0.1f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("perkSelectionSelect", "buyUnit", 0.8f, 0.1f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("perkAppear", "spellHoly", 0.6f, 0.05f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1.2f, true),
        new("cameraSwitch", "cameraSwitch", 0.7f, 0.1f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("tileCardUnlock", "spellHoly", 0.7f, 0.2f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("tileJumpPlayerPawn", "javelinThrow", 0.6f, 0.1f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1.2f, 1.2f, false),
        new("tileLandPlayerPawn", "hitShield", 0.6f, 0.1f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("hitPike", "hitPike", 0.75f, 0.03f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.94f, 1.06f, false),
        new("hitSword", "hitSword", 0.7f, 0.03f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.94f, 1.06f, false),
        new("hitAxe", "hitAxe", 0.8f, 0.03f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.94f, 1.06f, false),
        new("hitShield", "hitShield", 0.75f, 0.04f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.94f, 1.06f, false),
        new("hitTool", "hitTool", 0.6f, 0.04f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.94f, 1.06f, false),
        new("hitBone", "hitBone", 0.7f, 0.03f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.94f, 1.06f, false),
        new("hitClaw", "hitClaw", 0.8f, 0.04f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.94f, 1.06f, false),
        new("hitLance", "hitLance", 0.8f, 0.04f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.94f, 1.06f, false),
        new("arrowShoot", "arrowShoot", 0.55f, 0.03f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("arrowImpact", "arrowImpact", 0.6f, 0.03f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.93f, 1.07f, false),
        new("javelinThrow", "javelinThrow", 0.6f, 0.04f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("spellFire", "spellFire", 0.8f, 0.08f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("spellDark", "spellDark", 0.7f, 0.08f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("spellHoly", "spellHoly", 0.7f, 0.1f, 2, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("spellRaise", "spellRaise", 0.8f, 0.3f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, false),
        new("unitDeadUndead", "unitDeadUndead", 0.8f, 0.05f, 4, SoundEffect.ConcurrentLimit.RestartOldest, 0.93f, 1.07f, false),
        new("coinPickup", "coinPickup", 0.55f, 0.04f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.97f, 1.03f, false),
        new("bonePickup", "bonePickup", 0.55f, 0.04f, 3, SoundEffect.ConcurrentLimit.RestartOldest, 0.95f, 1.05f, false),
        new("cauldronBubble", "cauldronBubble", 0.5f, 0f, 1, SoundEffect.ConcurrentLimit.DontPlay, 1f, 1f, false),
        new("refuse", "refuse", 0.7f, 0.2f, 1, SoundEffect.ConcurrentLimit.DontPlay, 1f, 1f, true),
        new("panelOpen", "panelOpen", 0.7f, 0.05f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("panelClose", "panelClose", 0.7f, 0.05f, 1, SoundEffect.ConcurrentLimit.RestartOldest, 1f, 1f, true),
        new("victory", "victory", 1f, 0.5f, 1, SoundEffect.ConcurrentLimit.DontPlay, 1f, 1f, true),
        new("defeat", "defeat", 1f, 0.5f, 1, SoundEffect.ConcurrentLimit.DontPlay, 1f, 1f, true),
    ];

    /// <summary>
    /// The initialisers here only keep the fields non-null until the constructor body has run;
    /// BindFields then replaces these blank effects with the configured ones. From then on a field
    /// and the _effects entry of its name are the same object, so a changed setting shows through
    /// both, while assigning a new object to a field leaves _effects untouched. This one borrows
    /// the unitTakeDamage clips; its row's pitches 0.95 and 1.05 differ, so pitchRange is true and
    /// pitchSlider is (0.95, 1.05).
    /// </summary>
    public SoundEffect hitAddon = new();
    /// <summary>
    /// Uses the panelClose clips at volume 0.35 with a pitch between 0.9 and 1.1, but unlike
    /// panelClose it is not an interface sound, so it gets the battlefield fall-off.
    /// </summary>
    public SoundEffect lootStartFly = new();
    /// <summary>
    /// Played on entering and on leaving a corruption zone, so both directions share this effect's
    /// minimum delay of 0.3 and its single concurrent sound.
    /// </summary>
    public SoundEffect enterExit = new();
    /// <summary>
    /// Same clips, volume, delay and limit as the hitAxe row, with a slightly wider pitch range:
    /// 0.93 to 1.07 instead of 0.94 to 1.06. It is a separate object, so tuning one does not alter
    /// the other.
    /// </summary>
    public SoundEffect startHitAxe = new();
    /// <summary>
    /// Shares the hitTool clips with startHitSickle; only pitch tells them apart, 0.93 to 1.07 here
    /// against 1.05 to 1.15 there.
    /// </summary>
    public SoundEffect startHitPickaxe = new();
    public SoundEffect startHitSickle = new();
    public SoundEffect build = new();
    public SoundEffect convertSuccess = new();
    /// <summary>
    /// The only row with ConcurrentLimit.None, and its minimum delay is 0.
    /// </summary>
    public SoundEffect toolStandDeactivate = new();
    /// <summary>
    /// Marked as an interface sound, so the constructor routes it to layout.Interface and leaves
    /// soundSettings3D null instead of giving it the battlefield fall-off.
    /// </summary>
    public SoundEffect resourcePackPopup = new();
    public SoundEffect resourcePackPopupHide = new();
    public SoundEffect spawnResourceToConsume = new();
    public SoundEffect resourceIsConsumed = new();
    public SoundEffect cauldronConsume = new();
    public SoundEffect click = new();
    /// <summary>
    /// The clickDown clips serve three rows: this interface sound, and release and
    /// toolStandDeactivate, which go to layout.Sounds with the battlefield fall-off.
    /// </summary>
    public SoundEffect clickDown = new();
    public SoundEffect toggle = new();
    public SoundEffect followerFed = new();
    /// <summary>
    /// Has the same settings as the refuse row, including the interface flag and DontPlay, but is
    /// its own object under its own name.
    /// </summary>
    public SoundEffect followerNope = new();
    /// <summary>
    /// The click clips at a fixed raised pitch: both bounds are 1.2, so pitchRange is false and
    /// pitch is 1.2.
    /// </summary>
    public SoundEffect progressBar = new();
    public SoundEffect pickUp = new();
    public SoundEffect release = new();
    public SoundEffect defaultProjectileSpawn = new();
    public SoundEffect defaultProjectileImpact = new();
    public SoundEffect defaultProjectileHitTarget = new();
    public SoundEffect summonUnit = new();
    public SoundEffect attackMode = new();
    /// <summary>
    /// Interface counterpart of attackMode, built on the toggle clips at pitch 1; defendModeUI uses
    /// the same clips at a fixed 0.9, which keeps the two orders distinguishable by ear.
    /// </summary>
    public SoundEffect attackModeUI = new();
    public SoundEffect defendMode = new();
    public SoundEffect defendModeUI = new();
    public SoundEffect unitDead = new();
    public SoundEffect unitTakeDamage = new();
    public SoundEffect buyUnit = new();
    public SoundEffect cardShineNewUnit = new();
    public SoundEffect playerSpawn = new();
    public SoundEffect gameWinUI = new();
    public SoundEffect gameLoseUI = new();
    /// <summary>
    /// Interface sound with the DontPlay rule; warningEnemyIsNear reuses its clips as a separate
    /// effect.
    /// </summary>
    public SoundEffect warning = new();
    public SoundEffect objectiveRibbon = new();
    /// <summary>
    /// Unlike warning, this is not an interface sound, so it has the battlefield fall-off. Its
    /// minimum delay of 2 is the longest in the Catalogue, and its pitch is fixed at 0.9.
    /// </summary>
    public SoundEffect warningEnemyIsNear = new();
    public SoundEffect cauldronExplosion = new();
    public SoundEffect perkSelectionOpen = new();
    public SoundEffect perkSelectionSelect = new();
    /// <summary>
    /// Up to three at once with a pitch between 1 and 1.2, while the other two perk effects are
    /// limited to one at a fixed pitch.
    /// </summary>
    public SoundEffect perkAppear = new();
    /// <summary>
    /// Played by SpyModeSwitch in both directions. As an interface sound it is attached to
    /// layout.Interface, not to layout.Sounds.
    /// </summary>
    public SoundEffect cameraSwitch = new();
    public SoundEffect tileCardUnlock = new();
    /// <summary>
    /// The javelinThrow clips at a fixed pitch of 1.2; the landing effect below uses the hitShield
    /// clips at pitch 1.
    /// </summary>
    public SoundEffect tileJumpPlayerPawn = new();
    public SoundEffect tileLandPlayerPawn = new();
    /// <summary>
    /// Arrays, because PlayVoice picks a random entry. An empty array is valid and silent, and
    /// enableVoiceOnWinLose turns both voice lists off.
    /// </summary>
    public SoundEffect[] victoryVoice = [];
    public SoundEffect[] defeatVoice = [];

    /// <summary>
    /// Must run after the constructor has filled _effects. If it ran earlier, each lookup would
    /// miss and create a clipless effect, and the constructor would then replace the dictionary
    /// entries while the fields kept the silent ones. Catalogue rows without a field, such as
    /// hitSword or spellFire, are reached through Effect or Effects.
    /// </summary>
    private void BindFields()
    {
        // The string must match the row's name exactly, including case, since _effects compares
        // ordinally. A mismatch does not throw: Effect adds a silent effect under the wrong name,
        // after which Has returns true for it.
        hitAddon = Effect("hitAddon");
        lootStartFly = Effect("lootStartFly");
        enterExit = Effect("enterExit");
        startHitAxe = Effect("startHitAxe");
        startHitPickaxe = Effect("startHitPickaxe");
        startHitSickle = Effect("startHitSickle");
        build = Effect("build");
        convertSuccess = Effect("convertSuccess");
        toolStandDeactivate = Effect("toolStandDeactivate");
        resourcePackPopup = Effect("resourcePackPopup");
        resourcePackPopupHide = Effect("resourcePackPopupHide");
        spawnResourceToConsume = Effect("spawnResourceToConsume");
        resourceIsConsumed = Effect("resourceIsConsumed");
        cauldronConsume = Effect("cauldronConsume");
        click = Effect("click");
        clickDown = Effect("clickDown");
        toggle = Effect("toggle");
        followerFed = Effect("followerFed");
        followerNope = Effect("followerNope");
        progressBar = Effect("progressBar");
        pickUp = Effect("pickUp");
        release = Effect("release");
        defaultProjectileSpawn = Effect("defaultProjectileSpawn");
        defaultProjectileImpact = Effect("defaultProjectileImpact");
        defaultProjectileHitTarget = Effect("defaultProjectileHitTarget");
        summonUnit = Effect("summonUnit");
        attackMode = Effect("attackMode");
        attackModeUI = Effect("attackModeUI");
        defendMode = Effect("defendMode");
        defendModeUI = Effect("defendModeUI");
        unitDead = Effect("unitDead");
        unitTakeDamage = Effect("unitTakeDamage");
        buyUnit = Effect("buyUnit");
        cardShineNewUnit = Effect("cardShineNewUnit");
        playerSpawn = Effect("playerSpawn");
        gameWinUI = Effect("gameWinUI");
        gameLoseUI = Effect("gameLoseUI");
        warning = Effect("warning");
        objectiveRibbon = Effect("objectiveRibbon");
        warningEnemyIsNear = Effect("warningEnemyIsNear");
        cauldronExplosion = Effect("cauldronExplosion");
        perkSelectionOpen = Effect("perkSelectionOpen");
        perkSelectionSelect = Effect("perkSelectionSelect");
        perkAppear = Effect("perkAppear");
        cameraSwitch = Effect("cameraSwitch");
        tileCardUnlock = Effect("tileCardUnlock");
        tileJumpPlayerPawn = Effect("tileJumpPlayerPawn");
        tileLandPlayerPawn = Effect("tileLandPlayerPawn");
        // The row is named victory, not victoryVoice. With a single entry the pick is index 0,
        // also the fallback when there is no AudioManager; further variants can be added to this
        // array.
        victoryVoice = [Effect("victory")];
        // Bound to the defeat row, which is separate from gameLoseUI and has its own clip set, so
        // the voice and the interface sound can be played independently.
        defeatVoice = [Effect("defeat")];
    }
}
