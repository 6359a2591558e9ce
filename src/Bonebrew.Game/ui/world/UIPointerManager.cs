using Bonebrew.Engine.Cameras;

namespace Bonebrew.Game.UI.World;

/// <summary>The game's edge pointers: the reference is the hero (the view's position while it is off the field).</summary>
public sealed class UIPointerManager : UIPointerManagerBase
{
    public override Vector3 GetReferencePosition()
    {
        if (Bonebrew.Game.Core.LevelState.Current.Player?.GetCharacter() is { } hero && hero.SceneObject.ActiveInHierarchy)
        {
            return hero.Transform.Position;
        }

        return Camera.Main?.Transform.Position ?? Vector3.Zero;
    }
}
