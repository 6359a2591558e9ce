using System.Numerics;
using System.Runtime.InteropServices;

namespace Bonebrew.Engine.Cameras;

/// <summary>
/// Several targets framed as one: the centre is the weighted mean of the members' positions, and
/// the framing radius is the smallest sphere around the centre that holds every member's own sphere.
/// Members with weight 0 and destroyed targets count for neither. A virtual camera that follows or
/// looks at an object with a group uses the group's centre and backs off to fit the radius.
/// </summary>
public sealed class TargetGroup : Component
{
    private readonly List<TargetGroupMember> _members = [];

    public ReadOnlySpan<TargetGroupMember> Members => CollectionsMarshal.AsSpan(_members);

    public int Count => _members.Count;

    /// <summary>True when no member counts (none, or all weightless or destroyed).</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var member in _members)
            {
                if (Counts(member))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The weighted centre in world space; the group's own position when it is empty.</summary>
    public Vector3 Centre
    {
        get
        {
            var sum = Vector3.Zero;
            var weights = 0f;
            foreach (var member in _members)
            {
                if (Counts(member))
                {
                    sum += member.Target.Position * member.Weight;
                    weights += member.Weight;
                }
            }

            return weights > 0f ? sum / weights : Transform.Position;
        }
    }

    /// <summary>Distance from <see cref="Centre"/> that holds every member with its radius, in world units; 0 when empty.</summary>
    public float Radius
    {
        get
        {
            var centre = Centre;
            var radius = 0f;
            foreach (var member in _members)
            {
                if (Counts(member))
                {
                    radius = MathF.Max(radius, Vector3.Distance(centre, member.Target.Position) + member.Radius);
                }
            }

            return radius;
        }
    }

    /// <summary>
    /// Adds a member, or changes its weight and radius when it is one already. Weights and radii
    /// must be finite and at least 0; others are rejected with a logged error.
    /// </summary>
    public void AddMember(Transform target, float weight = 1f, float radius = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(weight >= 0f) || !(radius >= 0f) || float.IsInfinity(weight) || float.IsInfinity(radius))
        {
            Log.Error($"`{SceneObject.Name}`: target group member `{target.SceneObject.Name}` rejected: weight {weight} and radius {radius} must be finite numbers of at least 0.");
            return;
        }

        var index = IndexOf(target);
        var member = new TargetGroupMember(target, weight, radius);
        if (index >= 0)
        {
            _members[index] = member;
        }
        else
        {
            _members.Add(member);
        }
    }

    /// <summary>Removes a member; false when it was not one.</summary>
    public bool RemoveMember(Transform target)
    {
        var index = IndexOf(target);
        if (index < 0)
        {
            return false;
        }

        _members.RemoveAt(index);
        return true;
    }

    public void Clear() => _members.Clear();

    /// <summary>Position of the member in the list, or -1.</summary>
    public int IndexOf(Transform target)
    {
        for (var i = 0; i < _members.Count; i++)
        {
            if (_members[i].Target == target)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool Counts(in TargetGroupMember member) => member.Weight > 0f && !member.Target.SceneObject.IsDestroyed;
}
