namespace Bonebrew.Game.Util;

/// <summary>Faces the world's origin each time it is activated.</summary>
public sealed class TurnToCenterOnEnable : Component
{
    protected override void OnEnable()
    {
        var position = Transform.Position;
        if (position.LengthSquared() <= 1e-10f)
        {
            return;
        }

        Transform.Rotation = MathX.LookRotation(-Vector3.Normalize(position), Vector3.UnitY);
    }
}
