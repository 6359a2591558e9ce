using Bonebrew.Game.Platform;

namespace VantorSpace;

/// <summary>How the host starts the publisher layer: where its files go, what it talks to, and the answers a run without a person gives.</summary>
public sealed class VantorStartOptions
{
    /// <summary>The data folder (settings file, stored document, analytics); null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The build settings file; null for the defaults.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>The configuration document shipped with the game; null for none.</summary>
    public string? ShippedDocumentPath { get; init; }

    /// <summary>Overrides the config server of the build settings (<c>--config-url</c>).</summary>
    public string? ConfigUrl { get; init; }

    /// <summary>Overrides the analytics collector of the build settings (<c>--analytics-url</c>).</summary>
    public string? AnalyticsUrl { get; init; }

    /// <summary>Answers the consent popup without showing it (<c>--consent yes|no</c>); null asks.</summary>
    public bool? Consent { get; init; }

    /// <summary>Whether the popup is shown at all when no answer is known; off for tests that do not care.</summary>
    public bool AskForConsent { get; init; } = true;

    /// <summary>A built-in driver answers the popup as a player would: yes.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Overrides the build settings' request time-out (tests use short ones).</summary>
    public float? RequestTimeoutSeconds { get; init; }

    /// <summary>Overrides the build settings' server-time time-out.</summary>
    public float? ServerTimeTimeoutSeconds { get; init; }

    /// <summary>The native side; the desktop stand-in when null.</summary>
    public IVantorNative? Native { get; init; }

    /// <summary>The attribution SDK; the desktop stand-in when null.</summary>
    public IAttributionSdk? Attribution { get; init; }

    /// <summary>The ad mediation SDK; the desktop's house ads when null.</summary>
    public IAdMediation? Mediation { get; init; }

    /// <summary>How web pages are opened; the desktop's browser when null.</summary>
    public IUrlOpener? Urls { get; init; }
}
