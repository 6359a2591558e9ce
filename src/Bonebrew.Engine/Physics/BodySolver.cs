/*
 * Advances the bodies of one PhysicsWorld by a single step, writing results straight into their
 * transforms and velocities. Step moves every body first, through MoveKinematic or Integrate, then
 * syncs the world and runs the contact passes. In each pass ResolveContacts finds overlaps for one
 * awake dynamic body, and Apply separates the pair and changes both velocities at once, so later
 * bodies see the corrected state. The first pass also records contact pairs and lets UpdateRest
 * decide who falls asleep.
 */
using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// Moves a world's rigid bodies through one step: kinematic moves first, then dynamic bodies
/// integrate (gravity, forces, drag) and resolve contacts in a few passes against the ground plane,
/// solid colliders and each other, with bounce above a small impact speed and Coulomb friction.
/// Contacts push bodies out along the shallowest direction; there is no contact torque.
/// </summary>
internal sealed class BodySolver
{
    /// <summary>Impact speed below which nothing bounces, so resting bodies do not jitter (units per second).</summary>
    private const float BounceThreshold = 1f;
    /// <summary>
    /// Contacts are solved one after another, so pushing a body out of one can press it into the
    /// next; repeating the pass reduces what is left over.
    /// </summary>
    private const int ContactPasses = 3;

    private readonly PhysicsWorld _world;

    public BodySolver(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>
    /// Needs dt above 0, because MoveKinematic divides by it.
    /// </summary>
    public void Step(float dt)
    {
        var bodies = _world.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic)
            {
                MoveKinematic(body, dt);
            }
            else if (IsAwake(body))
            {
                Integrate(body, dt);
            }
        }

        _world.Sync();
        for (var pass = 0; pass < ContactPasses; pass++)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (body.IsKinematic || body.IsSleeping)
                {
                    continue;
                }

                var touching = ResolveContacts(body, dt, pass == 0);
                if (pass == 0)
                {
                    // Runs in the first pass only, so RestTime grows by dt once per step. A body
                    // put to sleep here sits out the later passes unless a contact wakes it.
                    UpdateRest(body, touching, dt);
                }
            }
        }
    }

    /// <summary>
    /// Has a side effect: a sleeping body whose transform version no longer matches SleepVersion is
    /// woken before the answer is given.
    /// </summary>
    private static bool IsAwake(Rigidbody body)
    {
        if (body.IsSleeping && body.Transform.Version != body.SleepVersion)
        {
            // Something placed the body elsewhere: it must look at its new surroundings.
            body.WakeUp();
        }

        return !body.IsSleeping;
    }

    private static void UpdateRest(Rigidbody body, bool touching, float dt)
    {
        // SleepSpeed serves both limits: as units per second for motion, and as radians per second
        // converted to degrees for spin. A value of 0.1 would allow about 5.7 degrees per second.
        var spinLimit = Rigidbody.SleepSpeed * MathX.Rad2Deg;
        if (touching && body.Velocity.LengthSquared() < Rigidbody.SleepSpeed * Rigidbody.SleepSpeed &&
            body.AngularVelocity.LengthSquared() < spinLimit * spinLimit)
        {
            body.RestTime += dt;
            if (body.RestTime >= Rigidbody.SleepDelay)
            {
                body.Sleep();
            }
        }
        else
        {
            body.RestTime = 0f;
        }
    }

    private void MoveKinematic(Rigidbody body, float dt)
    {
        var t = body.Transform;
        var velocity = Vector3.Zero;
        if (body.HasMoveTarget)
        {
            // The jump is turned into a velocity so that Apply can pass it on to bodies in the
            // way: a target 0.1 units off with dt 0.02 gives 5 units per second. Without a target
            // the velocity becomes zero.
            velocity = (body.MoveTarget - t.Position) / dt;
            t.Position = body.MoveTarget;
            body.HasMoveTarget = false;
        }

        if (body.HasRotationTarget)
        {
            t.Rotation = body.RotationTarget;
            body.HasRotationTarget = false;
        }

        body.SetMotion(velocity, Vector3.Zero);
        // Dropped rather than kept, or pushes gathered while kinematic would all act at once when
        // the body turns dynamic.
        body.PendingForce = Vector3.Zero;
        body.PendingVelocityChange = Vector3.Zero;
        body.PendingTorque = Vector3.Zero;
        body.PendingSpinChange = Vector3.Zero;
        if (velocity != Vector3.Zero)
        {
            var colliders = body.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (!colliders[i].IsTrigger)
                {
                    _world.WakeBodiesNear(colliders[i].Bounds);
                }
            }
        }
    }

    private void Integrate(Rigidbody body, float dt)
    {
        var gravity = body.UseGravity ? _world.Settings.Gravity : Vector3.Zero;
        // PendingForce acts like gravity, as an acceleration over dt, while PendingVelocityChange
        // is added whole.
        var v = body.Velocity + ((gravity + body.PendingForce) * dt) + body.PendingVelocityChange;
        // Dividing, instead of subtracting a share, means that a large drag or dt slows the body
        // but cannot reverse it.
        v /= 1f + (body.Drag * dt);
        var w = body.AngularVelocity + (body.PendingTorque * dt) + body.PendingSpinChange;
        w /= 1f + (body.AngularDrag * dt);
        body.PendingForce = Vector3.Zero;
        body.PendingVelocityChange = Vector3.Zero;
        body.PendingTorque = Vector3.Zero;
        body.PendingSpinChange = Vector3.Zero;

        var t = body.Transform;
        // A move target replaces the starting point only; this step's velocity is still added to
        // it. A rotation target, in contrast, overrides the spin below.
        var position = body.HasMoveTarget ? body.MoveTarget : t.Position;
        body.HasMoveTarget = false;
        position += v * dt;
        var rotation = t.Rotation;
        var spin = w.Length();
        if (spin > 1e-4f)
        {
            rotation = Quaternion.Normalize(MathX.AngleAxis(spin * dt, w / spin) * rotation);
        }

        if (body.HasRotationTarget)
        {
            rotation = body.RotationTarget;
            body.HasRotationTarget = false;
        }

        t.SetPositionAndRotation(position, rotation);
        body.SetMotion(v, w);
    }

    private bool ResolveContacts(Rigidbody body, float dt, bool record)
    {
        var touching = false;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || !c.IsRegistered)
            {
                continue;
            }

            if (_world.Settings.GroundPlane)
            {
                // The ground is the plane y = 0: a lowest point of -0.1 gives an upward push of
                // 0.1.
                var lowest = c.Shape.LowestY();
                if (lowest < 0f)
                {
                    Apply(body, null, MathX.Up, -lowest, dt);
                    touching = true;
                }
            }

            // The ground push may just have moved the body, so the world is synced before bounds
            // are read.
            _world.Sync();
            var candidates = _world.Gather(c.Bounds);
            for (var j = 0; j < candidates.Count; j++)
            {
                var other = candidates[j];
                if (other == c || other.IsTrigger || other.AttachedRigidbody == body || _world.CollisionIgnored(c, other))
                {
                    continue;
                }

                var otherBody = other.AttachedRigidbody;
                var otherDynamic = otherBody is { IsKinematic: false };
                if (otherDynamic && !otherBody!.IsSleeping && other.Id < c.Id)
                {
                    // Two awake bodies: the one with the older collider resolves the pair.
                    continue;
                }

                if (!Geometry.Penetration(c.Shape, other.Shape, out var normal, out var depth))
                {
                    continue;
                }

                // A sleeping body is skipped by the pass loop, so the awake one handles the pair
                // whatever the ids, and wakes it.
                if (otherDynamic && otherBody!.IsSleeping)
                {
                    otherBody.WakeUp();
                }

                Apply(body, otherBody, normal, depth, dt);
                touching = true;
                if (record)
                {
                    _world.ContactPairs.Add(c, other);
                }
            }
        }

        return touching;
    }

    /// <summary>
    /// Treats the normal as pointing from other towards body. A null other, meaning the ground or a
    /// collider without a rigidbody, counts as immovable and at rest.
    /// </summary>
    private static void Apply(Rigidbody body, Rigidbody? other, Vector3 normal, float depth, float dt)
    {
        var invA = body.InverseMass;
        var invB = other?.InverseMass ?? 0f;
        var total = invA + invB;
        if (total <= 0f)
        {
            return;
        }

        var t = body.Transform;
        // Each side moves by its share of inverse mass: with equal masses and depth 0.1, both move
        // 0.05; against something immovable, body takes it all.
        t.Position += normal * (depth * invA / total);
        if (invB > 0f)
        {
            other!.Transform.Position -= normal * (depth * invB / total);
        }

        var vA = body.Velocity;
        var vB = other?.Velocity ?? Vector3.Zero;
        var relative = vA - vB;
        var vn = Vector3.Dot(relative, normal);
        // Only approaching bodies get an impulse; separating ones keep their velocity, though the
        // overlap was still removed.
        if (vn < 0f)
        {
            var bounce = -vn > BounceThreshold ? MathF.Max(body.Bounciness, other?.Bounciness ?? 0f) : 0f;
            // With vn = -4, bounce 0.5 and inverse masses 1 and 0, j is 6 and body leaves at 2
            // along the normal.
            var j = -(1f + bounce) * vn / total;
            vA += normal * (j * invA);
            vB -= normal * (j * invB);

            var slide = vA - vB;
            var tangent = slide - (normal * Vector3.Dot(slide, normal));
            var speed = tangent.Length();
            if (speed > 1e-6f)
            {
                var friction = other == null ? body.Friction : (body.Friction + other.Friction) * 0.5f;
                // The first limit is the impulse that just stops the slide, so friction cannot
                // turn it around; the second grows with the impact.
                var jt = MathF.Min(speed / total, friction * j);
                var along = tangent / speed;
                vA -= along * (jt * invA);
                vB += along * (jt * invB);
            }
        }

        // Touching things rubs spin away.
        var spin = body.AngularVelocity * MathF.Max(0f, 1f - (10f * body.Friction * dt));
        // The spin loss applies per contact and pass: friction 0.5 and dt 0.02 leave 90 percent
        // each time. The other body keeps its spin.
        body.SetMotion(vA, spin);
        if (invB > 0f)
        {
            other!.SetMotion(vB, other.AngularVelocity);
        }
    }
}
