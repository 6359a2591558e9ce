namespace Bonebrew.Game.Util;

/// <summary>Keeps each limited axis of its object's local scale at or below its maximum, checked in every frame its node changed.</summary>
public sealed class MaxScaleLimit : Component
{
    public bool limitX;
    public float maxX = 1f;
    public bool limitY;
    public float maxY = 1f;
    public bool limitZ;
    public float maxZ = 1f;

    private Vector3 _seen = new(float.NaN);

    protected override void LateUpdate()
    {
        var scale = Transform.LocalScale;
        if (scale == _seen)
        {
            return;
        }

        if (limitX && scale.X > maxX)
        {
            scale.X = maxX;
        }

        if (limitY && scale.Y > maxY)
        {
            scale.Y = maxY;
        }

        if (limitZ && scale.Z > maxZ)
        {
            scale.Z = maxZ;
        }

        if (scale != Transform.LocalScale)
        {
            Transform.LocalScale = scale;
        }

        _seen = scale;
    }
}
