/*
 * Holds data only: sections and texts start as default objects or empty strings, so a fresh
 * instance can be read there without null checks.
 */
using Bonebrew.Game.Ads;

namespace VantorSpace;

/// <summary>The configuration document: the game's tuning record and the publisher layer's sections.</summary>
public sealed class VantorRemoteJSONConfig
{
    public RemoteGameConfig game_config = new();
    public VantorGameSettings game_settings = new();
    public VantorGameInternals internals = new();
    public VantorAdsConfig ad_config = new();
    public VantorAdsInternals ad_internals = new();
    /// <summary>
    /// Null until assigned, like localization below, so check before looping.
    /// </summary>
    public VantorAdsPlacments[]? ads_placements;
    public LocalizationData[]? localization;
    public string version = string.Empty;
    public bool debug;
    public bool mediation_debugger;
    public string gdpr = string.Empty;
}
