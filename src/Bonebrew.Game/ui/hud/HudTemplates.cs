/*
 * Builds the object trees of the in-level HUD in code and wires them to the components that run
 * them. Register hands the catalogue one builder per template name; each builder fills the root it
 * is given, then stores the created parts in public fields of components such as UIStatusBar,
 * UIOrdersToggle and UIUnitShopButton. Those components do the live work, so a part that is built
 * but not assigned stays out of their reach. Positions are fractions of the parent with y growing
 * downwards: 0 is the top edge and 1 the bottom, and a negative offset moves up.
 */
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Bonebrew.Game.UI.World;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// The in-level HUD's templates: the economy row (the player's gold above the unit shop along the
/// bottom of the screen, with the shop's refusal messages) and one shop button, in canvas units of
/// the 1280 × 720 reference.
/// </summary>
public static class HudTemplates
{
    public const string EconomyHud = "UI_EconomyHud";
    /// <summary>
    /// Used both to register the button and to fetch it in BuildEconomyHud, so the two must keep
    /// sharing this name.
    /// </summary>
    public const string UnitShopButton = "UI_UnitShopButton";
    public const string StatusHud = "UI_StatusHud";

    /// <summary>Size of a base's health bar, in canvas units.</summary>
    public static readonly Vector2 BaseBarSize = new(320f, 26f);

    /// <summary>
    /// Shared by the timer's plate and the backs of both health bars.
    /// </summary>
    private static readonly Color s_barBack = new(0.06f, 0.06f, 0.07f, 0.85f);
    private static readonly Color s_toggleBack = new(0.1f, 0.12f, 0.1f, 0.88f);

    /// <summary>Size of one shop button, in canvas units.</summary>
    public static readonly Vector2 ButtonSize = new(118f, 150f);

    private static readonly Color s_buttonBack = new(0.1f, 0.12f, 0.1f, 0.88f);
    private static readonly Color s_fill = new(0f, 0f, 0f, 0.62f);
    private static readonly Color s_maxOverlay = new(0f, 0f, 0f, 0.55f);
    private static readonly Color s_notEnough = new(0.55f, 0.08f, 0.06f, 0.45f);
    private static readonly Color s_counter = new(0.9f, 0.72f, 0.2f, 1f);
    private static readonly Color s_cancel = new(0.75f, 0.18f, 0.14f, 1f);

    public static void Register(TemplateCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        // Registered ahead of the economy row, whose builder asks the catalogue for this template.
        catalogue.Register(UnitShopButton, BuildButton);
        // The lambda carries the catalogue along, because a builder is handed only its root.
        catalogue.Register(EconomyHud, root => BuildEconomyHud(root, catalogue));
        catalogue.Register(StatusHud, BuildStatusHud);
    }

    /// <summary>
    /// The status row along the top (the player's cauldron's health on the left, the level timer in
    /// the middle, the enemy's cauldron's on the right), the orders toggle at the bottom right and
    /// the layer of the edge pointers.
    /// </summary>
    public static void BuildStatusHud(SceneObject root)
    {
        RectTransform.GetOrAdd(root).Stretch();

        var pointers = UIWidgets.Stretched(root.Transform, "Pointers");
        pointers.SceneObject.AddComponent<UIPointerManager>();

        var timerRect = SceneObject.Create<RectTransform>("LevelTimer", root.Transform);
        // Hung from the top edge, so a short window cannot push it off the screen.
        UIWidgets.Place(timerRect, 0.5f, 0f, 220f, 100f);
        // Anchor and pivot are both on the top edge, so the offset of 4 is the gap between the
        // screen's edge and the plate.
        timerRect.Pivot = new Vector2(0.5f, 0f);
        timerRect.AnchoredPosition = new Vector2(0f, 4f);
        var timer = timerRect.SceneObject.AddComponent<UILevelTimer>();
        var timerBack = UIWidgets.Fill(timerRect.Transform, "Back", s_barBack);
        timerBack.RaycastTarget = false;
        timer.text = UIWidgets.Label(timerRect.Transform, "TimerText", "0:00", 50f);
        timer.text.WordWrap = false;
        // On the plate's 100 units of height the time is placed at 36 and the level text at 82,
        // which keeps the 60 and 28 unit boxes apart.
        UIWidgets.Place(timer.text.RectTransform, 0.5f, 0.36f, 220f, 60f);
        timer.levelText = UIWidgets.Label(timerRect.Transform, "LevelText", "LEVEL 1", 20f);
        UIWidgets.Place(timer.levelText.RectTransform, 0.5f, 0.82f, 220f, 28f);
        var warning = UIWidgets.Label(root.Transform, "EnemyWarning", "THE ENEMY GROWS STRONGER!", 26f);
        warning.Color = new Color(1f, 0.45f, 0.3f);
        UIWidgets.Place(warning.RectTransform, 0.5f, 0.2f, 700f, 40f);
        timer.warning = warning.SceneObject;
        // Starts inactive; the timer holds the reference through which it can be shown. The
        // objective below is handled alike and takes the same spot, so the two would overlap if
        // both were active.
        warning.SceneObject.SetActive(false);
        var objective = UIWidgets.Label(root.Transform, "Objective", "DESTROY THE ENEMY CAULDRON", 26f);
        UIWidgets.Place(objective.RectTransform, 0.5f, 0.2f, 700f, 40f);
        timer.objective = objective.SceneObject;
        objective.SceneObject.SetActive(false);

        // The team numbers are what UIGlobalStatusDisplay.FindBar searches for: 0 for the player,
        // 1 for the enemy. The x values mirror each other around the middle. At 1280 wide the left
        // bar is centred on 217.6 and spans 57.6 to 377.6, clear of the timer, which starts at
        // 530.
        BaseBar(root, "PlayerBaseBar", "YOUR CAULDRON", 0, 0.17f);
        BaseBar(root, "EnemyBaseBar", "ENEMY CAULDRON", 1, 0.83f);

        var toggle = UIWidgets.LabelledButton(root.Transform, "OrdersToggle", string.Empty, 20f);
        toggle.GetComponent<Image>()!.Color = s_toggleBack;
        // Held to the right edge, so a narrower window keeps it clear of the shop.
        UIWidgets.Place(toggle.RectTransform, 1f, 1f, 170f, ButtonSize.Y);
        toggle.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // The centre lies 105 units in from the right edge and half the width is 85, so 20 units
        // stay free on the right and 15 below. At 1280 wide the toggle starts at 1090 while the
        // 800 wide shop row ends at 1040; they would meet at a width of 1180.
        toggle.RectTransform.AnchoredPosition = new Vector2(-105f, -15f);
        // Alpha starts at 0, so the glow is invisible. The status display later changes only the
        // alpha and keeps this red, so the tint is chosen here.
        var glow = UIWidgets.Fill(toggle.Transform, "AttackGlow", new Color(1f, 0.35f, 0.2f, 0f));
        glow.RaycastTarget = false;
        var track = SceneObject.Create<Image>("Track", toggle.Transform);
        track.Color = new Color(0f, 0f, 0f, 0.55f);
        track.RaycastTarget = false;
        UIWidgets.Place(track.RectTransform, 0.22f, 0.5f, 26f, 110f);
        var knob = SceneObject.Create<Image>("ToggleKnob", track.Transform);
        knob.Color = UIWidgets.Accent;
        knob.RaycastTarget = false;
        UIWidgets.Place(knob.RectTransform, 0.5f, 0.5f, 34f, 34f);
        // This is the defending position, 36 units below the track's centre.
        // UIGlobalStatusDisplay.Start reads this Y and uses its negative for attacking, so it must
        // not be 0 or the knob would not travel. Half the knob is 17, and 36 + 17 = 53 stays
        // within the track's half height of 55.
        knob.RectTransform.AnchoredPosition = new Vector2(0f, 36f);
        var defend = UIWidgets.Label(toggle.Transform, "DefendState", "DEFEND", 26f);
        defend.Color = new Color(0.6f, 0.9f, 0.5f);
        defend.WordWrap = false;
        UIWidgets.Place(defend.RectTransform, 0.62f, 0.45f, 110f, 40f);
        var attack = UIWidgets.Label(toggle.Transform, "AttackState", "ATTACK!", 26f);
        attack.Color = new Color(1f, 0.45f, 0.3f);
        attack.WordWrap = false;
        UIWidgets.Place(attack.RectTransform, 0.62f, 0.45f, 110f, 40f);
        // Both words share one place, so only one may be active. Defending shows first, matching
        // the ShowOrders(true) call in UIGlobalStatusDisplay.Start.
        attack.SceneObject.SetActive(false);
        var key = UIWidgets.Label(toggle.Transform, "KeyHint", "SPACE", 16f);
        key.Color = new Color(1f, 1f, 1f, 0.6f);
        UIWidgets.Place(key.RectTransform, 0.62f, 0.75f, 110f, 24f);

        // The status display (the panel this template is placed in) finds these parts when it starts.
        var holder = toggle.SceneObject.AddComponent<UIOrdersToggle>();
        // The display copies each of these references only where its own field is still null, so
        // one set there beforehand wins.
        holder.button = toggle;
        holder.attackState = attack.SceneObject;
        holder.defendState = defend.SceneObject;
        holder.toggleMover = knob.RectTransform;
        holder.attackGlow = glow;
    }

    /// <summary>
    /// Builds one base's title and health bar under a holder hung 18 units below the top edge. The
    /// x is the fraction of the screen's width on which the holder is centred.
    /// </summary>
    private static void BaseBar(SceneObject root, string name, string title, int team, float x)
    {
        var holder = SceneObject.Create<RectTransform>(name, root.Transform);
        UIWidgets.Place(holder, x, 0f, BaseBarSize.X, 64f);
        holder.Pivot = new Vector2(0.5f, 0f);
        holder.AnchoredPosition = new Vector2(0f, 18f);
        var label = UIWidgets.Label(holder.Transform, "Title", title, 20f);
        label.WordWrap = false;
        UIWidgets.Place(label.RectTransform, 0.5f, 0.2f, BaseBarSize.X, 26f);
        var back = SceneObject.Create<Image>("Back", holder.Transform);
        back.Color = s_barBack;
        back.RaycastTarget = false;
        UIWidgets.Place(back.RectTransform, 0.5f, 0.7f, BaseBarSize.X, BaseBarSize.Y);
        var fill = SceneObject.Create<Image>("Fill", back.Transform);
        fill.RectTransform.Stretch();
        // Set after Stretch to pull the fill in from the back: 1.5% of 320 is 4.8 units at each
        // side and 15% of 26 is 3.9 above and below, leaving a dark frame.
        fill.RectTransform.AnchorMin = new Vector2(0.015f, 0.15f);
        fill.RectTransform.AnchorMax = new Vector2(0.985f, 0.85f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Health is shown through this amount rather than by resizing the rect, so the frame stays
        // even. 1 is a full bar.
        fill.FillAmount = 1f;
        fill.Color = Units.Visuals.TeamPalette.HealthBar(team);
        fill.RaycastTarget = false;
        var bar = holder.SceneObject.AddComponent<UIStatusBar>();
        // Without the right team the display cannot find this bar, and no cauldron would be bound
        // to it.
        bar.team = team;
        bar.hpBar = fill;
    }

    /// <summary>The gold amount and the shop row along the bottom; the shop is built from the button template.</summary>
    public static void BuildEconomyHud(SceneObject root, TemplateCatalogue catalogue)
    {
        RectTransform.GetOrAdd(root).Stretch();

        var gold = SceneObject.Create<RectTransform>("Inventory", root.Transform);
        UIWidgets.Place(gold, 0.5f, 1f, 240f, 60f);
        // Just above the shop row, whatever the window's height.
        gold.Pivot = new Vector2(0.5f, 1f);
        // 15 + 150 + 6 = 171 units up from the bottom edge, which leaves a gap of 6 above the shop
        // cards. The sum follows ButtonSize but repeats the row's own offset of 15, so change both
        // together.
        gold.AnchoredPosition = new Vector2(0f, -(15f + ButtonSize.Y + 6f));
        var inventory = gold.SceneObject.AddComponent<UIInventory>();
        inventory.layout = gold;

        var list = SceneObject.Create<HorizontalLayoutGroup>("UnitList", root.Transform);
        list.Spacing = 12f;
        list.ChildAlignment = TextAnchor.MiddleCenter;
        // Six cards need 6 × 118 + 5 × 12 = 768 of these 800 units; a seventh would bring it to
        // 898.
        UIWidgets.Place(list.RectTransform, 0.5f, 1f, 800f, ButtonSize.Y);
        // Stood on the bottom edge, so a short window cannot cut the cards off.
        list.RectTransform.Pivot = new Vector2(0.5f, 1f);
        list.RectTransform.AnchoredPosition = new Vector2(0f, -15f);

        var messages = SceneObject.Create<RectTransform>("FloatingTextRect", root.Transform);
        UIWidgets.Place(messages, 0.5f, 1f, 10f, 10f);
        // 15 + 150 + 36 = 201 units up, level with the middle of the 60 unit high gold row. The
        // small rect serves as a point for messages, not as a box around them.
        messages.AnchoredPosition = new Vector2(0f, -(15f + ButtonSize.Y + 36f));

        var shop = root.AddComponent<UIUnitShop>();
        shop.unitListRect = list.RectTransform;
        // The button template must be in the catalogue by the time this builder runs.
        shop.unitBtnPrefab = catalogue.Get(UnitShopButton);
        shop.floatingText = messages.SceneObject.AddComponent<UIShopMessages>();
    }

    /// <summary>
    /// One shop button: a dark card holding the unit's coloured icon with its initial, the radial
    /// cooldown over it, the price with the gold icon (or "MAX"), the queue counter with its cancel
    /// button, the "NEW" badge, the key that buys it, and the overlays.
    /// </summary>
    public static void BuildButton(SceneObject root)
    {
        var rect = RectTransform.GetOrAdd(root);
        rect.SizeDelta = ButtonSize;
        var element = root.AddComponent<LayoutElement>();
        // The preferred size tells the shop row's layout group how much room a card wants;
        // SizeDelta above gives the root the same size by itself.
        element.PreferredWidth = ButtonSize.X;
        element.PreferredHeight = ButtonSize.Y;
        var view = root.AddComponent<UIUnitShopButton>();

        // Everything visible hangs under this inner holder, so it can be scaled or moved without
        // disturbing the root's place in the row.
        var bump = UIWidgets.Stretched(root.Transform, "BumpHolder");
        view.bumpHolder = bump;
        var back = bump.SceneObject.AddComponent<Image>();
        back.Color = s_buttonBack;
        // The card's back keeps its raycast target on as the surface for this button, while the
        // images laid over it switch theirs off so that presses get through.
        view.button = bump.SceneObject.AddComponent<Button>();

        var icon = SceneObject.Create<Image>("Icon", bump.Transform);
        UIWidgets.Place(icon.RectTransform, 0.5f, 0.4f, 84f, 84f);
        icon.RaycastTarget = false;
        view.icon = icon;
        var letter = UIWidgets.Label(icon.Transform, "Initial", "?", 52f);
        letter.RectTransform.Stretch();
        view.iconLetter = letter;

        var fill = SceneObject.Create<Image>("CooldownFill", bump.Transform);
        UIWidgets.Place(fill.RectTransform, 0.5f, 0.4f, 84f, 84f);
        fill.Color = s_fill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        // Same place and size as the icon, but starting at 0, so no cooldown shade shows on a
        // fresh card.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        view.cooldownFill = fill;

        var priceHolder = SceneObject.Create<RectTransform>("PriceHolder", bump.Transform);
        UIWidgets.Place(priceHolder, 0.5f, 0.86f, ButtonSize.X, 34f);
        // The view gets the holder as well as the text, so the whole price line can be hidden at
        // once.
        view.priceHolder = priceHolder.SceneObject;
        var price = UIWidgets.Label(priceHolder.Transform, "Price", "0", 28f);
        price.WordWrap = false;
        price.RectTransform.Stretch();
        view.price = price;

        var maxLabel = UIWidgets.Label(bump.Transform, "MaxLabel", "MAX", 28f);
        maxLabel.Color = new Color(1f, 0.4f, 0.3f);
        UIWidgets.Place(maxLabel.RectTransform, 0.5f, 0.86f, ButtonSize.X, 34f);
        view.maxLabel = maxLabel.SceneObject;
        // "MAX" occupies the same box as the price, so it starts off and the two should not show
        // together.
        view.maxLabel.SetActive(false);

        view.maxOverlay = Overlay(bump, "MaxOverlay", s_maxOverlay);
        view.notEnoughOverlay = Overlay(bump, "NotEnoughOverlay", s_notEnough);

        var badge = UIWidgets.Label(bump.Transform, "NewBadge", "NEW", 20f);
        badge.Color = new Color(0.6f, 1f, 0.45f);
        UIWidgets.Place(badge.RectTransform, 0.5f, 0.06f, 80f, 24f);
        view.newBadge = badge.SceneObject;
        view.newBadge.SetActive(false);

        // Left empty here because the key depends on the card; the view fills it through keyHint.
        var key = UIWidgets.Label(bump.Transform, "KeyHint", string.Empty, 18f);
        key.Color = new Color(1f, 1f, 1f, 0.6f);
        UIWidgets.Place(key.RectTransform, 0.12f, 0.07f, 24f, 24f);
        view.keyHint = key;

        var count = SceneObject.Create<Image>("CountHolder", bump.Transform);
        count.Color = s_counter;
        count.RaycastTarget = false;
        UIWidgets.Place(count.RectTransform, 0.86f, 0.1f, 34f, 34f);
        var countLabel = UIWidgets.Label(count.Transform, "Count", "0", 24f);
        countLabel.Color = new Color(0.1f, 0.08f, 0.02f);
        countLabel.RectTransform.Stretch();
        view.countLabel = countLabel;
        view.countHolder = count.SceneObject;
        // The counter starts hidden, as does the cancel button below it, since a new card has
        // nothing queued.
        view.countHolder.SetActive(false);

        var cancel = UIWidgets.LabelledButton(bump.Transform, "CancelButton", "X", 22f);
        cancel.GetComponent<Image>()!.Color = s_cancel;
        UIWidgets.Place(cancel.RectTransform, 0.86f, 0.36f, 32f, 32f);
        // A separate button with its own image, so a press on it can be told from a press on the
        // card. The view keeps the Button itself, not just its object.
        view.cancelButton = cancel;
        cancel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Adds a tint across the whole card, switched off and deaf to the pointer, so a shown overlay
    /// does not block the button. Returns the object because the view shows and hides it by its
    /// active state.
    /// </summary>
    private static SceneObject Overlay(RectTransform parent, string name, Color color)
    {
        var overlay = UIWidgets.Fill(parent.Transform, name, color);
        overlay.RaycastTarget = false;
        overlay.SceneObject.SetActive(false);
        return overlay.SceneObject;
    }
}
