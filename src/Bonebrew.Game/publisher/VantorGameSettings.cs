/*
 * Holds the ids, tokens and level triggers that the configuration document supplies; a blank
 * adjust_id or facebook_id makes start-up skip that service.
 */
namespace VantorSpace;

/// <summary>The "game_settings" section of the configuration document.</summary>
public sealed class VantorGameSettings
{
    public string facebook_id = string.Empty;
    public string facebook_name = string.Empty;
    public string facebook_client_token = string.Empty;
    public string ga_key = string.Empty;
    public string ga_secret = string.Empty;
    public string admob_id = string.Empty;
    public string adjust_id = string.Empty;
    public string adjust_level_end_token = string.Empty;
    /// <summary>
    /// Compared with the completed level only when above zero, so both -1 and 0 switch the trigger
    /// off.
    /// </summary>
    public int adjust_level_end = -1;
    public int firebase_level_end = -1;
    public int notification_level_show;

    /// <summary>
    /// An explicit JSON null overwrites a field's initialiser; after this call the .Length tests
    /// elsewhere cannot throw.
    /// </summary>
    public void Normalise()
    {
        facebook_id ??= string.Empty;
        facebook_name ??= string.Empty;
        facebook_client_token ??= string.Empty;
        ga_key ??= string.Empty;
        ga_secret ??= string.Empty;
        admob_id ??= string.Empty;
        adjust_id ??= string.Empty;
        adjust_level_end_token ??= string.Empty;
    }
}
