using System.Globalization;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;

namespace Bonebrew.Game.UI.Hud;

/// <summary>The player's amounts on the HUD, each as a number with its icon; an amount that rises gets a short punch.</summary>
public sealed class UIInventory : Component
{
    /// <summary>The row the entries sit in.</summary>
    public RectTransform? layout;

    /// <summary>The resources shown, in order. Default gold only.</summary>
    public LootElement.Type[] resources = [LootElement.Type.Gold];

    private readonly Dictionary<LootElement.Type, Text> _resourceMap = [];

    /// <summary>The entry of a resource, or null when it is not shown.</summary>
    public Text? GetEntry(LootElement.Type type) => _resourceMap.GetValueOrDefault(type);

    /// <summary>Rewrites the entry of <paramref name="type"/> from the player's amount; punches it when <paramref name="increased"/>.</summary>
    public void UpdateResource(LootElement.Type type, bool increased)
    {
        if (!_resourceMap.TryGetValue(type, out var text))
        {
            return;
        }

        var icon = ResourceIcons.GetResourceIconName(type);
        var count = InstanceInventory.GetResourceCount(0, type).ToString(CultureInfo.InvariantCulture);
        // PERF: rebuilt only when the amount changes (about once a second), never per frame.
        text.Value = icon.Length > 0 ? "<size=48>" + count + "</size>" + ResourceIcons.ToIconText(icon, 0) : count;
        if (increased)
        {
            var rect = text.RectTransform;
            Tweens.Kill(rect);
            rect.Scale = Vector2.One;
            Tweens.To(rect, UIAccess.GetScale, UIAccess.SetScale, new Vector2(1.25f), 0.125f).SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo);
        }
    }

    protected override void Start()
    {
        var parent = layout != null ? layout.Transform : Transform;
        foreach (var type in resources)
        {
            var holder = SceneObject.Create<RectTransform>(type + "_Parent", parent);
            holder.SizeDelta = new Vector2(220f, 60f);
            var text = UIWidgets.Label(holder.Transform, type.ToString(), string.Empty, 50f);
            text.CharacterSpacing = -4f;
            text.WordWrap = false;
            text.RectTransform.Stretch();
            _resourceMap[type] = text;
            UpdateResource(type, false);
        }
    }

    protected override void OnEnable() => GameEvents.OnResourceAmountChanged += UpdateResource;

    protected override void OnDisable() => GameEvents.OnResourceAmountChanged -= UpdateResource;
}
