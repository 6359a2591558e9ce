using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Bonebrew.Game.UI;

namespace VantorSpace;

/// <summary>
/// The consent popup: what is recorded, links to the terms of use and the privacy policy, and a
/// yes and a no button. It sits above the loading screen and survives scene loads until answered.
/// </summary>
public sealed class GdprPopup : Component
{
    public const string ObjectName = "[GdprPopup]";

    private static GdprPopup? s_instance;

    public static readonly IReadOnlyList<string> _urls = ["gdpr_term_of_use_link", "gdpr_privacy_policy_link"];

    public static GdprPopup? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    public Button? acceptButton;
    public Button? termsButton;
    public Button? privacyButton;
    public Button? declineButton;
    public Text? titleLabel;
    public Text? bodyLabel;

    /// <summary>Which variant shows: the release window (links from the document) or the test window (links from the build settings).</summary>
    public bool releaseWindow;

    public static GdprPopup getInstance()
    {
        if (instance is { } existing)
        {
            return existing;
        }

        var root = new SceneObject(ObjectName);
        root.DontDestroyOnLoad();
        s_instance = Build(root);
        root.SetActive(false);
        return s_instance;
    }

    public static void ShowPopup() => getInstance().ShowPopupInternal();

    public void ShowPopupInternal()
    {
        SwitchReleaseTestWindow(IsReleaseWindow());
        Refresh();
        SceneObject.SetActive(true);
    }

    /// <summary>True when the document gives both links.</summary>
    public static bool IsReleaseWindow() => !VantorLocalization.NoLocalizationKey(_urls[0]) && !VantorLocalization.NoLocalizationKey(_urls[1]);

    public void SwitchReleaseTestWindow(bool isReleaseWindow)
    {
        var consent = GdprManager.gdprConsent;
        if (isReleaseWindow)
        {
            ReleaseWindow(consent);
        }
        else
        {
            TestWindow(consent);
        }
    }

    public void ReleaseWindow(bool isConsent) => ShowVariant(true, isConsent);

    public void TestWindow(bool isConsent) => ShowVariant(false, isConsent);

    /// <summary>Yes: consent stored, popup gone.</summary>
    public void ClickAccept() => Answer(true);

    /// <summary>No: the refusal is stored just as firmly; nothing is recorded or sent.</summary>
    public void ClickDecline() => Answer(false);

    /// <summary>Opens a link by its key: the document's address if it gives one, else the build setting; HTTPS to an allowed host only.</summary>
    public void OpenURL(string url) => OpenLink(url);

    public static bool OpenLink(string key)
    {
        if (LinkFor(key, out var uri) is not { } allowed)
        {
            Log.Warning($"Link `{key}` not opened: `{VantorWebPolicy.Describe(uri)}` is not an HTTPS address of an allowed host.");
            return false;
        }

        VantorManager.urlOpener.Open(allowed);
        return true;
    }

    /// <summary>The address a link key opens, or null when it has none that may be opened (HTTPS to a host of the build settings' list).</summary>
    public static Uri? LinkFor(string key, out Uri? parsed)
    {
        var address = !VantorLocalization.NoLocalizationKey(key)
            ? VantorLocalization.GetLocalizedText(key)
            : key == _urls[0] ? GdprManager.gdprTermOfUseLink : key == _urls[1] ? GdprManager.gdprPrivacyPolicyLink : string.Empty;
        parsed = Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) ? uri : null;
        return parsed != null && parsed.Scheme == Uri.UriSchemeHttps && new VantorWebPolicy(VantorManager.buildSettings.openUrlHosts).IsAllowed(parsed) ? parsed : null;
    }

    /// <summary>Keyboard: Y answers yes, N answers no.</summary>
    protected override void Update()
    {
        if (Bonebrew.Engine.Input.Input.GetKeyDown(Bonebrew.Engine.Input.Key.Y))
        {
            ClickAccept();
        }
        else if (Bonebrew.Engine.Input.Input.GetKeyDown(Bonebrew.Engine.Input.Key.N) && declineButton is { SceneObject.ActiveSelf: true })
        {
            ClickDecline();
        }
    }

    internal IEnumerator<Wait> PressYesNextFrame()
    {
        yield return Wait.NextFrame;
        if (SceneObject.ActiveSelf)
        {
            ClickAccept();
        }
    }

    internal static void ResetForNewRun() => s_instance = null;

    private void Answer(bool consent)
    {
        GdprManager.SaveGDPRConsent(consent);
        SceneObject.SetActive(false);
        SceneObject.Destroy();
        s_instance = null;
    }

    private void ShowVariant(bool release, bool isConsent)
    {
        releaseWindow = release;

        // With consent already given the popup only informs: the yes button closes it.
        declineButton?.SceneObject.SetActive(!isConsent);
    }

    private void Refresh()
    {
        if (titleLabel != null)
        {
            titleLabel.Value = VantorLocalization.GetLocalizedText("gdpr_title");
        }

        if (bodyLabel != null)
        {
            bodyLabel.Value = VantorLocalization.GetLocalizedText("gdpr_text");
        }

        // A link that could not be opened is not offered.
        termsButton?.SceneObject.SetActive(LinkFor(_urls[0], out _) != null);
        privacyButton?.SceneObject.SetActive(LinkFor(_urls[1], out _) != null);
        SetLabel(acceptButton, "gdpr_yes");
        SetLabel(declineButton, "gdpr_no");
    }

    private static void SetLabel(Button? button, string key)
    {
        if (button?.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } label)
        {
            label.Value = VantorLocalization.GetLocalizedText(key);
        }
    }

    private static GdprPopup Build(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        // Above the loading screen, which covers everything else while the game starts.
        canvas.SortOrder = 1100;
        canvas.RectTransform.Stretch();
        var popup = root.AddComponent<GdprPopup>();
        UIWidgets.Fill(root.Transform, "Backdrop", UIWidgets.Backdrop);
        var window = UIWidgets.Fill(root.Transform, "Window", new Color(0.14f, 0.15f, 0.13f));
        UIWidgets.Place(window.RectTransform, 0.5f, 0.5f, 820f, 460f);
        popup.titleLabel = UIWidgets.Label(window.Transform, "Title", string.Empty, 44f);
        UIWidgets.Place(popup.titleLabel.RectTransform, 0.5f, 0.14f, 760f, 70f);
        popup.bodyLabel = UIWidgets.Label(window.Transform, "Text", string.Empty, 24f);
        popup.bodyLabel.WordWrap = true;
        UIWidgets.Place(popup.bodyLabel.RectTransform, 0.5f, 0.42f, 740f, 170f);

        var terms = UIWidgets.LabelledButton(window.Transform, "TermsOfUse", VantorLocalization.GetLocalizedText("gdpr_term_of_use"), 20f);
        UIWidgets.Place(terms.GetComponent<RectTransform>()!, 0.3f, 0.66f, 300f, 44f);
        terms.Click += () => popup.OpenURL(_urls[0]);
        popup.termsButton = terms;
        var privacy = UIWidgets.LabelledButton(window.Transform, "PrivacyPolicy", VantorLocalization.GetLocalizedText("gdpr_privacy_policy"), 20f);
        UIWidgets.Place(privacy.GetComponent<RectTransform>()!, 0.7f, 0.66f, 300f, 44f);
        privacy.Click += () => popup.OpenURL(_urls[1]);
        popup.privacyButton = privacy;

        popup.acceptButton = UIWidgets.LabelledButton(window.Transform, "Yes", string.Empty, 28f);
        UIWidgets.Place(popup.acceptButton.GetComponent<RectTransform>()!, 0.7f, 0.86f, 320f, 64f);
        popup.acceptButton.Click += popup.ClickAccept;
        popup.declineButton = UIWidgets.LabelledButton(window.Transform, "No", string.Empty, 28f);
        UIWidgets.Place(popup.declineButton.GetComponent<RectTransform>()!, 0.3f, 0.86f, 320f, 64f);
        popup.declineButton.Click += popup.ClickDecline;
        return popup;
    }
}
