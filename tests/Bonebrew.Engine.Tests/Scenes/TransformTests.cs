/*
 * Checks that a transform gives the right world placement whichever way it was set and however
 * rarely it was read. The tests build small parent and child chains, move some link in them, and
 * compare world positions within a tolerance, since the results come from floating-point products.
 * Colliders are probed through the physics world as well, because they must follow moves made
 * anywhere above them.
 */
using System.Numerics;
using Bonebrew.Tests;

namespace Bonebrew.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// Scene objects below are created without being handed an engine, so one is constructed before
    /// each test body and disposed after it.
    /// </summary>
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettingPositionAndRotationTogetherPlacesLikeSettingThemOneAfterTheOther(bool underParent)
    {
        // Two identical hierarchies are built, so any difference in the results can only come from
        // the way the placement was set.
        var together = Make(underParent, out var togetherChild);
        var apart = Make(underParent, out var apartChild);
        var position = new Vector3(3f, -1f, 7f);
        var rotation = MathX.Euler(new Vector3(10f, 75f, -20f));

        together.SetPositionAndRotation(position, rotation);
        apart.Rotation = rotation;
        apart.Position = position;

        var label = underParent ? "under a turned, scaled parent" : "at the root";
        Assert.True(Vector3.Distance(together.Position, apart.Position) < 1e-4f, $"{label}: position {together.Position}, one at a time {apart.Position}");
        // A quaternion and its negation describe the same rotation, hence the absolute value. The
        // limit of 0.99999 allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(together.Rotation, apart.Rotation)) > 0.99999f, $"{label}: rotation {together.Rotation}, one at a time {apart.Rotation}");
        Assert.True(Vector3.Distance(togetherChild.Position, apartChild.Position) < 1e-4f, $"{label}: child at {togetherChild.Position}, one at a time {apartChild.Position}");
    }

    [Fact]
    public void ABodyLeftUnreadThroughManyMovesStillFollowsEveryOneAndItsCollidersHearThem()
    {
        // Reads between moves (or none) must not matter: a stale part stays stale until read.
        var root = new SceneObject("root");
        var body = new SceneObject("body", root.Transform);
        var arm = new SceneObject("arm", body.Transform);
        var hand = new SceneObject("hand", arm.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var collider = hand.AddComponent<Bonebrew.Engine.Physics.SphereCollider>();
        collider.Radius = 0.1f;
        // This read brings the whole chain up to date, so the moves that follow start from clean
        // values and have to mark them stale again.
        _ = hand.Transform.Position;
        var version = hand.Transform.Version;

        root.Transform.Position = new Vector3(5f, 0f, 0f);
        // The version must change as soon as an ancestor moves, before anyone reads the hand's
        // position.
        Assert.NotEqual(version, hand.Transform.Version);
        root.Transform.Rotation = MathX.Euler(new Vector3(0f, 90f, 0f));
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        // The offsets below the root add up to (2, 1, 2). A turn of 90 degrees about y makes that
        // (2, 1, -2), and the root's x of 5 gives (7, 1, -2).
        LifecycleTests.AssertNear(new Vector3(7f, 1f, -2f), hand.Transform.Position);

        // Moved again after a read, then read only through the arm.
        root.Transform.Position = new Vector3(0f, 0f, 10f);
        // Reading the arm refreshes only part of the chain; the hand below it must still know that
        // it is stale when it is read next.
        LifecycleTests.AssertNear(new Vector3(0f, 1f, 8f), arm.Transform.Position);
        LifecycleTests.AssertNear(new Vector3(2f, 1f, 8f), hand.Transform.Position);
        Assert.True(Bonebrew.Engine.Physics.Physics.World.CheckSphere(new Vector3(2f, 1f, 8f), 0.05f), "the hand's collider did not follow the root");

        // A subtree moved under another parent keeps hearing its new parent's moves.
        var other = new SceneObject("other");
        // Local placement is kept, so the arm stays at (2, 0, 0) relative to its new parent. With
        // that parent at x = -3, the hand ends at (-1, 0, 2), without the body's height of 1.
        arm.Transform.SetParent(other.Transform, worldPositionStays: false);
        other.Transform.Position = new Vector3(-3f, 0f, 0f);
        LifecycleTests.AssertNear(new Vector3(-1f, 0f, 2f), hand.Transform.Position);
        Assert.True(Bonebrew.Engine.Physics.Physics.World.CheckSphere(new Vector3(-1f, 0f, 2f), 0.05f), "the hand's collider did not follow its new parent");
        Assert.False(Bonebrew.Engine.Physics.Physics.World.CheckSphere(new Vector3(2f, 1f, 8f), 0.05f), "the hand's collider stayed where it was");
    }

    [Fact]
    public void ANonFinitePositionIsRefusedAndReportedWhileTheRotationStillApplies()
    {
        var target = new SceneObject("target").Transform;
        var rotation = MathX.Euler(new Vector3(0f, 90f, 0f));
        using (var log = new LogCapture())
        {
            // One NaN component rejects the whole position, and the log must hold exactly one
            // message, an error naming the object. The target was created at the origin, so a zero
            // position afterwards means it did not move.
            target.SetPositionAndRotation(new Vector3(float.NaN, 0f, 0f), rotation);
            Assert.True(log.Messages.Count == 1 && log.Count(LogKind.Error, "`target`") == 1, $"log: {log.All}");
        }

        Assert.True(target.Position == Vector3.Zero, $"position after a NaN: {target.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(target.Rotation, rotation)) > 0.99999f, $"rotation after a NaN position: {target.Rotation}");
    }

    /// <summary>
    /// Builds a target with a child one local unit along z, so that the child's position also
    /// reveals errors in rotation. Under the parent, whose scale is 2, that child sits two world
    /// units from the target.
    /// </summary>
    private static Transform Make(bool underParent, out Transform child)
    {
        Transform? parent = null;
        if (underParent)
        {
            parent = new SceneObject("parent").Transform;
            parent.Position = new Vector3(-2f, 1f, 4f);
            parent.Rotation = MathX.Euler(new Vector3(0f, 30f, 15f));
            parent.LocalScale = new Vector3(2f, 2f, 2f);
        }

        var target = new SceneObject("target", parent).Transform;
        child = new SceneObject("child", target).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        return target;
    }
}
