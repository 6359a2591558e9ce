/*
 * Builds one canvas with a banner strip and a full-screen card, and plays the life of an ad on it.
 * BeginLoad queues a timed load, Update turns it into a ready format, Show spends that readiness
 * and starts the countdown, and PressClose ends the card. When the countdown runs out, Update
 * brings up the close button and, for a rewarded ad, reports the reward. Outcomes go to the owner
 * through Report. Readiness belongs to a format, not an ad unit, so a load has to finish before a
 * show of that format can succeed.
 */
using System.Globalization;
using Bonebrew.Engine.Input;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Platform;

/// <summary>
/// The full-screen house-ad card of <see cref="DesktopHouseAdMediation"/>, with its loads and its
/// banner strip. It counts in real time, so it runs while the game is paused under it.
/// </summary>
public sealed class HouseAdCard : Component
{
    public const string ObjectName = "[HouseAds]";
    public const string AdvertisementText = "Advertisement";

    /// <summary>What the cards advertise: our own game, a tip or one of our units at a time.</summary>
    public static readonly IReadOnlyList<(string Title, string Body)> Cards =
    [
        ("BONEBREW TIP", "Feed bones to your cauldron: every level of it summons stronger undead."),
        ("SKELETON PIKEMAN", "A long pole that keeps riders at bay. Summon them in the unit shop."),
        ("BONEBREW TIP", "Walk up to a glowing pack on the map to claim its reward."),
        ("SKELETON ARCHER", "Bows from behind the line: keep them behind your shieldsmen."),
        ("BONEBREW TIP", "Destroy the enemy cauldron before the timer runs out."),
        ("SKELETON BERSERKER", "Two axes, no fear. Send them where the fight is thickest."),
    ];

    /// <summary>
    /// Loads still waiting, at most one per format because BeginLoad turns repeats away. ReadyAt is
    /// a moment on the Time.Realtime clock, not a duration.
    /// </summary>
    private readonly List<(AdFormat Format, string AdUnit, double ReadyAt)> _loads = [];
    /// <summary>
    /// Formats loaded but not yet shown; a successful Show takes its format out, so each show needs
    /// a load of its own.
    /// </summary>
    private readonly HashSet<AdFormat> _ready = [];
    private DesktopHouseAdMediation? _owner;
    private SceneObject? _card;
    private SceneObject? _banner;
    private Image? _bannerImage;
    private Text? _title;
    private Text? _body;
    private Text? _countdown;
    private Button? _close;
    /// <summary>
    /// Counts shows and is wrapped only when used: with six cards, the seventh show has index 6,
    /// and 6 % 6 gives the first card again.
    /// </summary>
    private int _next;
    private bool _showing;
    /// <summary>
    /// Format, ad unit and placement are kept from Show so that the later reward and hidden reports
    /// name the same ad.
    /// </summary>
    private AdFormat _format;
    private string _adUnit = string.Empty;
    private string _placement = string.Empty;
    /// <summary>
    /// Seconds until the close button appears; it stops falling once the button is up.
    /// </summary>
    private float _remaining;
    /// <summary>
    /// Seconds since the close button appeared, which only the owner's AutoClose looks at.
    /// </summary>
    private float _closeShownFor;
    private bool _closeShown;

    /// <summary>Whether a card covers the game.</summary>
    public bool IsShowing => _showing;

    /// <summary>Whether the close button is up.</summary>
    public bool CloseShown => _closeShown;

    /// <summary>Whether the banner strip shows.</summary>
    public bool BannerShown => _banner is { ActiveSelf: true };

    /// <summary>The card's title, body and countdown as the player reads them.</summary>
    public string Title => _title?.Value ?? string.Empty;

    public string Body => _body?.Value ?? string.Empty;

    public string Countdown => _countdown?.Value ?? string.Empty;

    public Button? CloseButton => _close;

    /// <summary>
    /// The component sits on the root while only the child objects are switched on and off, so
    /// loads keep running with no card up.
    /// </summary>
    internal static HouseAdCard Build(DesktopHouseAdMediation owner)
    {
        var root = new SceneObject(ObjectName);
        root.DontDestroyOnLoad();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        // Above the game's interface and its loading screen, below the consent popup.
        canvas.SortOrder = 1050;
        canvas.RectTransform.Stretch();
        var card = root.AddComponent<HouseAdCard>();
        card._owner = owner;

        var banner = UIWidgets.Stretched(root.Transform, "Banner");
        banner.AnchorMin = new Vector2(0f, 1f);
        banner.AnchorMax = new Vector2(1f, 1f);
        banner.Pivot = new Vector2(0.5f, 1f);
        banner.SizeDelta = new Vector2(0f, 60f);
        banner.AnchoredPosition = Vector2.Zero;
        card._bannerImage = banner.SceneObject.AddComponent<Image>();
        card._bannerImage.Color = new Color(1f, 1f, 1f, 1f);
        card._bannerImage.RaycastTarget = false;
        var bannerText = UIWidgets.Label(banner.Transform, "Text", AdvertisementText + " · BONEBREW: SUMMON THE UNDEAD", 22f);
        bannerText.Color = new Color(0.2f, 0.2f, 0.2f);
        bannerText.RectTransform.Stretch();
        card._banner = banner.SceneObject;
        card._banner.SetActive(false);

        var cover = UIWidgets.Fill(root.Transform, "Card", new Color(0.07f, 0.08f, 0.07f, 1f));
        card._card = cover.SceneObject;
        var tag = UIWidgets.Label(cover.Transform, "Advertisement", AdvertisementText, 24f);
        tag.Color = new Color(0.75f, 0.75f, 0.7f);
        UIWidgets.Place(tag.RectTransform, 0.1f, 0.06f, 260f, 40f);
        var frame = UIWidgets.Fill(cover.Transform, "Frame", new Color(0.16f, 0.2f, 0.13f, 1f));
        UIWidgets.Place(frame.RectTransform, 0.5f, 0.47f, 900f, 420f);
        var skull = UIWidgets.Label(frame.Transform, "Logo", "BONEBREW", 40f);
        skull.Color = UIWidgets.Accent;
        UIWidgets.Place(skull.RectTransform, 0.5f, 0.14f, 800f, 60f);
        card._title = UIWidgets.Label(frame.Transform, "Title", string.Empty, 64f);
        card._title.Color = new Color(0.93f, 0.9f, 0.78f);
        UIWidgets.Place(card._title.RectTransform, 0.5f, 0.4f, 860f, 100f);
        card._body = UIWidgets.Label(frame.Transform, "Body", string.Empty, 30f);
        card._body.WordWrap = true;
        UIWidgets.Place(card._body.RectTransform, 0.5f, 0.7f, 800f, 120f);
        card._countdown = UIWidgets.Label(cover.Transform, "Countdown", string.Empty, 30f);
        UIWidgets.Place(card._countdown.RectTransform, 0.5f, 0.86f, 600f, 50f);
        card._close = UIWidgets.LabelledButton(cover.Transform, "Close", "CLOSE  X", 28f);
        UIWidgets.Place(card._close.GetComponent<RectTransform>()!, 0.88f, 0.07f, 220f, 60f);
        card._close.Click += card.PressClose;
        card._close.SceneObject.SetActive(false);
        card._card.SetActive(false);
        return card;
    }

    /// <summary>
    /// A format that is already loading or ready is left alone without a report, and the ad unit of
    /// the repeated call is dropped.
    /// </summary>
    internal void BeginLoad(AdFormat format, string adUnit)
    {
        if (_ready.Contains(format) || _loads.Exists(load => load.Format == format))
        {
            return;
        }

        // With a delay of 1.5, a load asked for at 10.0 becomes ready in the first Update at or
        // after 11.5.
        _loads.Add((format, adUnit, Time.Realtime + (_owner?.loadDelaySeconds ?? 1.5f)));
    }

    internal bool IsReady(AdFormat format) => _ready.Contains(format);

    internal void Show(AdFormat format, string adUnit, string placement, float seconds)
    {
        // The order of the two tests matters: while a card is up, Remove is not reached, so a
        // refused show does not use up a loaded ad.
        if (_showing || !_ready.Remove(format))
        {
            _owner?.Report(MediationEvent.DisplayFailed, format, adUnit, placement);
            return;
        }

        var (title, body) = Cards[_next++ % Cards.Count];
        _title!.Value = title;
        _body!.Value = body;
        _format = format;
        _adUnit = adUnit;
        _placement = placement;
        // A negative length counts as 0, which brings the close button up on the next counting
        // Update.
        _remaining = Math.Max(0f, seconds);
        _closeShown = false;
        _closeShownFor = 0f;
        _showing = true;
        _close!.SceneObject.SetActive(false);
        _card!.SetActive(true);
        // Needs the format, remaining time and close flag set above, or the text would describe
        // the previous ad.
        UpdateCountdown();
        // Reported after the state is complete, so a handler already finds IsShowing true. Revenue
        // follows at once and does not depend on the card being watched to the end.
        _owner?.Report(MediationEvent.Displayed, format, adUnit, placement);
        _owner?.Report(MediationEvent.RevenuePaid, format, adUnit, placement);
    }

    internal void SetBannerColor(Color color)
    {
        if (_bannerImage != null)
        {
            _bannerImage.Color = color;
        }
    }

    internal void ToggleBanner(bool on) => _banner?.SetActive(on);

    /// <summary>The close button: ends the card (before the countdown ends only a rewarded ad may be closed, without its reward).</summary>
    public void PressClose()
    {
        // An interstitial cannot be closed during its countdown. A rewarded ad can, and then
        // Hidden is reported with no RewardReceived before it.
        if (!_showing || (!_closeShown && _format != AdFormat.Rewarded))
        {
            return;
        }

        // Cleared before the report, so a handler of Hidden finds no card showing and can start
        // another ad that is ready.
        _showing = false;
        _card!.SetActive(false);
        _owner?.Report(MediationEvent.Hidden, _format, _adUnit, _placement);
    }

    protected override void Update()
    {
        var now = Time.Realtime;
        // Walks backwards so that RemoveAt shifts only entries already visited. The load leaves
        // the list and its format becomes ready before Report, so a handler of Loaded can show the
        // ad straight away.
        for (var i = _loads.Count - 1; i >= 0; i--)
        {
            if (now >= _loads[i].ReadyAt)
            {
                var load = _loads[i];
                _loads.RemoveAt(i);
                _ready.Add(load.Format);
                _owner?.Report(MediationEvent.Loaded, load.Format, load.AdUnit, string.Empty);
            }
        }

        if (!_showing)
        {
            return;
        }

        var step = Time.UnscaledDeltaTime;
        if (!_closeShown)
        {
            _remaining -= step;
            if (_remaining <= 0f)
            {
                // This flag keeps the countdown branch from running again, so a show reports its
                // reward no more than once, and ahead of Hidden.
                _closeShown = true;
                _close!.SceneObject.SetActive(true);
                if (_format == AdFormat.Rewarded)
                {
                    _owner?.Report(MediationEvent.RewardReceived, _format, _adUnit, _placement);
                }
            }
            else if (_format == AdFormat.Rewarded && Input.GetKeyDown(Key.Escape))
            {
                // Skipping a rewarded ad is allowed; it gives nothing.
                PressClose();
                return;
            }

            // Runs after the flag may have changed, so the closing text appears in the same frame
            // as the button.
            UpdateCountdown();
            return;
        }

        _closeShownFor += step;
        // AutoClose leaves the finished card up for a moment: with frames of 0.1 seconds the sum
        // goes 0.1, 0.2, 0.3, and the third frame closes it.
        if (Input.GetKeyDown(Key.Escape) || (_owner is { AutoClose: true } && _closeShownFor >= 0.25f))
        {
            PressClose();
        }
    }

    private void UpdateCountdown()
    {
        if (_countdown == null)
        {
            return;
        }

        if (_closeShown)
        {
            _countdown.Value = _format == AdFormat.Rewarded ? "REWARD GRANTED - THANK YOU FOR WATCHING" : "THANK YOU FOR WATCHING";
            return;
        }

        // Rounds up, so 4.2 seconds left reads 5 and 0.1 reads 1; a running countdown does not
        // show 0 early.
        var seconds = ((int)MathF.Ceiling(_remaining)).ToString(CultureInfo.InvariantCulture);
        _countdown.Value = _format == AdFormat.Rewarded ? "REWARD IN " + seconds + "   (ESC TO SKIP)" : "CLOSE IN " + seconds;
    }
}
