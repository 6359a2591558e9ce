using Bonebrew.Engine.Cameras;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.UI.World;

/// <summary>The game's edge pointers: the reference is the player (until the hero lands, the scout the view follows).</summary>
public sealed class UIPointerManager : UIPointerManagerBase
{
    private BattlefieldScout? _scout;

    public override Vector3 GetReferencePosition()
    {
        if (_scout is { IsDestroyed: true })
        {
            _scout = null;
        }

        _scout ??= The.Find<BattlefieldScout>(false);
        if (_scout != null)
        {
            return _scout.Transform.Position;
        }

        return Camera.Main?.Transform.Position ?? Vector3.Zero;
    }
}
