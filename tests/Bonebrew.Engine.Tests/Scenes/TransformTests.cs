using System.Numerics;
using Bonebrew.Tests;

namespace Bonebrew.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettingPositionAndRotationTogetherPlacesLikeSettingThemOneAfterTheOther(bool underParent)
    {
        var together = Make(underParent, out var togetherChild);
        var apart = Make(underParent, out var apartChild);
        var position = new Vector3(3f, -1f, 7f);
        var rotation = MathX.Euler(new Vector3(10f, 75f, -20f));

        together.SetPositionAndRotation(position, rotation);
        apart.Rotation = rotation;
        apart.Position = position;

        var label = underParent ? "under a turned, scaled parent" : "at the root";
        Assert.True(Vector3.Distance(together.Position, apart.Position) < 1e-4f, $"{label}: position {together.Position}, one at a time {apart.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(together.Rotation, apart.Rotation)) > 0.99999f, $"{label}: rotation {together.Rotation}, one at a time {apart.Rotation}");
        Assert.True(Vector3.Distance(togetherChild.Position, apartChild.Position) < 1e-4f, $"{label}: child at {togetherChild.Position}, one at a time {apartChild.Position}");
    }

    [Fact]
    public void ANonFinitePositionIsRefusedAndReportedWhileTheRotationStillApplies()
    {
        var target = new SceneObject("target").Transform;
        var rotation = MathX.Euler(new Vector3(0f, 90f, 0f));
        using (var log = new LogCapture())
        {
            target.SetPositionAndRotation(new Vector3(float.NaN, 0f, 0f), rotation);
            Assert.True(log.Messages.Count == 1 && log.Count(LogKind.Error, "`target`") == 1, $"log: {log.All}");
        }

        Assert.True(target.Position == Vector3.Zero, $"position after a NaN: {target.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(target.Rotation, rotation)) > 0.99999f, $"rotation after a NaN position: {target.Rotation}");
    }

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
