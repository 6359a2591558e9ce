/*
 * Builds and runs the button over an ad pack, and turns a press into an ad or a short message.
 * RewardedAdPack creates it through Build, fills it through Setup whenever its reward is
 * refreshed, and calls ToggleButton as the player comes and goes. A click and the pack's use key
 * both end in OnButton, which checks the connection and the ad before calling PlayAd. The reward
 * itself is given by the pack, not here.
 */
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.UI;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Ads;

/// <summary>The world-space button above an ad pack: its reward and an ad sign; pressing it plays the pack's rewarded ad.</summary>
public sealed class UIResourcePackAd : Component
{
    /// <summary>
    /// {0} takes the reward text and {1} the icon name; used only when there is an icon.
    /// </summary>
    public const string LabelTemplate = "{0}<voffset=5><size=52><sprite=\"Resources_Atlas\" name=\"{1}\"></size></voffset>";
    public const string NoInternetText = "NO INTERNET CONNECTION";
    public const string NotReadyText = "AD NOT READY, TRY AGAIN";

#pragma warning disable IDE1006 // The documented field names.
    public Text? text;
    public Button? button;
    public RewardedAdPack? _pack;
    public string _rewardText = string.Empty;
#pragma warning restore IDE1006

    /// <summary>The last message shown over the button ("" for none).</summary>
    public string LastMessage { get; private set; } = string.Empty;

    /// <summary>Whether the button shows.</summary>
    public bool ButtonShown => button is { SceneObject.ActiveSelf: true };

    /// <summary>Builds the button's world-space canvas above <paramref name="parent"/>, turned to face the main camera.</summary>
    public static UIResourcePackAd Build(Transform parent)
    {
        var root = new SceneObject("PackButton");
        // False keeps the local values, so the offset below is measured from the parent and the
        // button moves with it.
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = new Vector2(320f, 120f);
        canvas.WorldScale = 0.012f;
        canvas.SortOrder = 20;
        // The rotation is copied once, at build time; later camera turns are not followed. Without
        // a main camera the button keeps its parent's facing.
        if (Bonebrew.Engine.Cameras.Camera.Main is { } camera)
        {
            root.Transform.Rotation = camera.Transform.Rotation;
        }

        var ui = root.AddComponent<UIResourcePackAd>();
        var button = UIWidgets.LabelledButton(root.Transform, "Button", string.Empty, 40f);
        button.GetComponent<RectTransform>()!.Stretch();
        ui.button = button;
        // Looked up before the AdSign label is added, so the sign cannot be taken for the reward
        // text.
        ui.text = button.GetComponentInChildren<Text>(true);
        var sign = UIWidgets.Label(button.Transform, "AdSign", "AD  [E]", 22f);
        sign.Color = new Color(1f, 0.95f, 0.6f);
        UIWidgets.Place(sign.RectTransform, 0.5f, 0.85f, 300f, 30f);
        button.Click += ui.OnButton;
        // Starts hidden until ToggleButton(true) shows it.
        button.SceneObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// May be called repeatedly, each call replacing the pack and the text. "+1000" with an empty
    /// icon name is shown as it is; with a name it goes through LabelTemplate. The icon name must
    /// not be null.
    /// </summary>
    public void Setup(RewardedAdPack pack, string rewardText, string iconName)
    {
        _pack = pack;
        _rewardText = rewardText;
        if (text != null)
        {
            text.Value = iconName.Length == 0 ? rewardText : string.Format(System.Globalization.CultureInfo.InvariantCulture, LabelTemplate, rewardText, iconName);
        }
    }

    public void ToggleButton(bool on)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = true;
        var target = button.Transform;
        // Stops a running tween first. Otherwise a hide still in progress could finish after a new
        // show and switch the button off while the player stands at the pack.
        Tweens.Kill(target);
        if (on)
        {
            button.SceneObject.SetActive(true);
            target.LocalScale = new Vector3(0.01f);
            Tweens.To(() => target.LocalScale, value => target.LocalScale = value, Vector3.One, 0.2f).SetEase(Ease.OutBack).SetTarget(target);
        }
        else if (button.SceneObject.ActiveSelf)
        {
            // The object is switched off only after the shrink, so ButtonShown stays true until
            // then. An already hidden button skips this branch.
            var hidden = button.SceneObject;
            Tweens.To(() => target.LocalScale, value => target.LocalScale = value, new Vector3(0.01f), 0.15f).SetEase(Ease.InBack).SetTarget(target)
                .OnComplete(() => hidden.SetActive(false));
        }
    }

    public void OnButton()
    {
        if (_pack == null)
        {
            return;
        }

        // The connection is tested first, so an offline player is told that instead of the more
        // general "not ready".
        if (!AdsController.internetReachable())
        {
            ShowMessage(NoInternetText);
        }
        else if (Publisher.RewardedAvailable(_pack.id))
        {
            // PlayAd checks availability again and ignores the press while an earlier request is
            // still open.
            _pack.PlayAd();
        }
        else
        {
            ShowMessage(NotReadyText);
        }
    }

    private void ShowMessage(string message)
    {
        // Recorded even when the floating text template is missing and nothing can be drawn.
        LastMessage = message;
        if (Engine.Templates.TryGet(UnitVisualKeys.FloatingNumber, out var template))
        {
            FloatingNumber.Spawn(template, message, Transform.Position + new Vector3(0f, 1f, -1f), Color.White);
        }
    }
}
