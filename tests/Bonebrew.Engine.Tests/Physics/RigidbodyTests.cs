/*
 * Runs rigid bodies through fixed steps and checks where they end up: resting on the world's
 * ground at height 0 or on a box, moved by a force, or placed by a kinematic command. The tests
 * advance the engine in steps of 0.02 s and read the transform and the body afterwards. Forces and
 * MovePosition calls take effect in the following step, so they have to be given before the tick.
 * ExtraGravity supplies a force in every step, and TriggerJournal records collisions.
 */
using System.Numerics;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ALootLikeBodyThrownUpLandsAndRestsOnTheGround()
    {
        var loot = new SceneObject("loot").At(new Vector3(0f, 0.5f, 0f));
        var body = loot.AddComponent<Rigidbody>();
        // The collider sits on a child object while the force goes to the parent's body, so the
        // body has to collect the shapes below it.
        var part = new SceneObject("model", loot.Transform).AddComponent<BoxCollider>();
        part.Size = new Vector3(0.4f);
        body.AddForce(new Vector3(1.5f, 6f, 0f), ForceMode.VelocityChange);

        var peak = 0f;
        // The loop ticks one step at a time so that the highest point can be sampled. With gravity
        // near 9.81, a launch at 6 rises about 1.8 above the start at 0.5, past the limit of 2.
        for (var i = 0; i < 300; i++)
        {
            _engine.Tick(0.02);
            peak = MathF.Max(peak, loot.Transform.Position.Y);
        }

        var p = loot.Transform.Position;
        Assert.True(peak > 2f, $"the throw should rise well above its start; peak {peak}");
        Assert.True(MathF.Abs(p.Y - 0.2f) < 0.01f, $"rests with its box on the ground: y {p.Y}");
        Assert.True(p.X > 0.5f, $"carried sideways by the throw, then stopped by friction: x {p.X}");
        Assert.True(body.IsSleeping, $"asleep after resting; velocity {body.Velocity}");

        // A sleeping body must not drift at all, which is why this position is later compared
        // exactly and without a tolerance.
        var stillAt = loot.Transform.Position;
        _engine.Step(50, 0.02);
        Assert.Equal(stillAt, loot.Transform.Position);
    }

    [Fact]
    public void ABodyUnderExtraForceEveryStepStillComesToRest()
    {
        var loot = new SceneObject("loot").At(new Vector3(0f, 3f, 0f));
        var body = loot.AddComponent<Rigidbody>();
        loot.AddComponent<SphereCollider>().Radius = 0.25f;
        // The component pushes in every fixed step, also while the ball lies on the ground, so
        // rest is judged by height and speed and not by IsSleeping.
        loot.AddComponent(new ExtraGravity { Body = body, Multiplier = 3f });

        _engine.Step(200, 0.02);
        Assert.Equal(0.25f, loot.Transform.Position.Y, 3);
        Assert.True(body.Velocity.Length() < 0.01f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void ABodyLandsOnABoxAndWakesWhenTheBoxGoesAway()
    {
        var table = new SceneObject("table").At(new Vector3(0f, 0.5f, 0f)).AddComponent<BoxCollider>();
        table.Size = new Vector3(4f, 1f, 4f);
        var o = new SceneObject("ball").At(new Vector3(0f, 4f, 0f));
        var body = o.AddComponent<Rigidbody>();
        o.AddComponent<SphereCollider>().Radius = 0.5f;

        _engine.Step(150, 0.02);
        // The table top is at y 1 and the ball's radius is 0.5, so it rests at 1.5.
        Assert.Equal(1.5f, o.Transform.Position.Y, 2);
        Assert.True(body.IsSleeping);

        // The ball must be asleep before this line, because the test is about losing the support
        // waking it; it then drops to 0.5 on the ground.
        table.SceneObject.SetActive(false);
        _engine.Step(100, 0.02);
        Assert.Equal(0.5f, o.Transform.Position.Y, 2);
    }

    /// <summary>
    /// With mass 2, a push of 2 and a step of 0.02 s, Force gives 2 / 2 * 0.02 = 0.02, Acceleration
    /// 2 * 0.02 = 0.04, Impulse 2 / 2 = 1 and VelocityChange 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.02f)] // 1 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void ForceModesScaleByMassAndTimeAsNamed(ForceMode mode, float push, float expectedSpeed)
    {
        var o = new SceneObject("body").At(new Vector3(0f, 5f, 0f));
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        body.AddForce(new Vector3(push, 0f, 0f), mode);
        _engine.Tick(0.02);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void AKinematicBodyMovesOnlyWhereItIsToldInTheStep()
    {
        var o = new SceneObject("bolt");
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        o.AddComponent<SphereCollider>().IsTrigger = true;

        body.MovePosition(new Vector3(0.2f, 1f, 0f));
        // MovePosition just stores the target; the transform changes in the next step.
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        _engine.Tick(0.02);
        Assert.Equal(new Vector3(0.2f, 1f, 0f), o.Transform.Position);
        // The velocity follows from the commanded move: 0.2 in 0.02 s is 10.
        Assert.Equal(10f, body.Velocity.X, 3);

        _engine.Step(10, 0.02);
        Assert.Equal(new Vector3(0.2f, 1f, 0f), o.Transform.Position);
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOneAndCollisionEventsAreRaised()
    {
        var journal = new List<string>();
        var pusher = new SceneObject("pusher").At(new Vector3(-2f, 0.5f, 0f));
        var pusherBody = pusher.AddComponent<Rigidbody>();
        pusherBody.IsKinematic = true;
        pusher.AddComponent<BoxCollider>();

        var crate = new SceneObject("crate").At(new Vector3(0f, 0.5f, 0f));
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        crate.AddComponent(new TriggerJournal { Journal = journal, Label = "crate" });
        // Lets the crate settle first, while the pusher is still a gap of 1 away.
        _engine.Step(40, 0.02);

        for (var i = 1; i <= 50; i++)
        {
            // The pusher ends at x 0.5 with its front face at 1, so a crate of size 1 still in
            // contact has its centre at about 1.5.
            pusherBody.MovePosition(new Vector3(-2f + (i * 0.05f), 0.5f, 0f));
            _engine.Tick(0.02);
        }

        Assert.True(crate.Transform.Position.X > 1.4f, $"crate pushed to {crate.Transform.Position}");
        Assert.Contains("crate.Hit(pusher)", journal);
    }

    private sealed class ExtraGravity : Component
    {
        public Rigidbody? Body { get; init; }

        public float Multiplier { get; init; }

        /// <summary>
        /// Adds to the body again in each step and as an acceleration, so the mass has no effect.
        /// Body must be set in the initializer, as a null would throw here.
        /// </summary>
        protected internal override void FixedUpdate() => Body!.AddForce(Bonebrew.Engine.Physics.Physics.Gravity * Multiplier, ForceMode.Acceleration);
    }
}
