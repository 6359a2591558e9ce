using Bonebrew.Game.Ads;

namespace Bonebrew.Game.Content;

/// <summary>The part of the configuration document the content check reads: its tuning record, in the record's own type.</summary>
internal sealed class ConfigDocument
{
#pragma warning disable IDE1006 // The document's member name.
    public RemoteGameConfig? game_config = null;
#pragma warning restore IDE1006
}
