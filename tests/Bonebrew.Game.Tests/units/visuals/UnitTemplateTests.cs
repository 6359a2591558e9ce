/*
 * Checks the bodies that the unit templates build: their bones and parts, team colours, animation
 * triggers and the hit flash. Tests make bodies through a `VisualsRig` and advance time in whole
 * frames, 1/60 second each unless a length is given. Animation is judged by how far named
 * transforms under `Pose` turn or rise from a rest pose recorded first, so the order of recording,
 * triggering and stepping matters. Colours are read from the renderers, which hold their own tint
 * over a shared material.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Animation;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.Units.Visuals;

public sealed class UnitTemplateTests : IDisposable
{
    private readonly VisualsRig _rig = new();

    /// <summary>
    /// Feeds the theory from the key table, so a kind added there is tested without touching this
    /// class. Only the id string is passed, which lets the runner show each kind as its own case.
    /// </summary>
    public static TheoryData<string> Ids()
    {
        var data = new TheoryData<string>();
        foreach (var entry in UnitVisualKeys.All)
        {
            data.Add(entry.Id);
        }

        return data;
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [MemberData(nameof(Ids))]
    public void EveryKindIsRegisteredAndBuildsABodyWithEveryBone(string id)
    {
        var key = UnitVisualKeys.KeyFor(id);
        Assert.True(_rig.Engine.Templates.Contains(key), $"`{key}` is registered");
        var body = _rig.Make(id);
        _rig.Frames(1);

        Assert.NotNull(body);
        foreach (var bone in Enum.GetValues<UnitBone>())
        {
            var transform = body.GetBone(bone);
            Assert.True(transform != null, $"`{key}` has bone {bone}");
            // A bone may be the unit's root itself, but it must not point outside the unit, where
            // it would not follow the body.
            Assert.True(transform!.IsChildOf(body.Transform) || transform == body.Transform, $"`{key}` bone {bone} lies inside the unit");
        }

        Assert.True(body.GetBonePosition(UnitBone.Overhead).Y > body.GetBonePosition(UnitBone.Head).Y, $"`{key}`: the overhead bone is above the head");
        Assert.True(body.Renderers.Count >= 8, $"`{key}` is built of {body.Renderers.Count} shapes");
        Assert.True(body.TeamPartCount > 0, $"`{key}` has parts in the team colour");
        Assert.NotNull(body.GetComponent<Animator>());
    }

    [Fact]
    public void TheKeyTableHoldsEachIdOnceAndUnknownIdsAreNamedInTheError()
    {
        // `Add` returns false for an id already present, which is how a duplicate is caught. The
        // comparison is ordinal, so case matters.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in UnitVisualKeys.All)
        {
            Assert.True(ids.Add(entry.Id), $"`{entry.Id}` is listed once");
            Assert.Equal("Unit_" + entry.Id, entry.Key);
        }

        // Has to be changed together with the table when a kind is added or removed.
        Assert.Equal(21, ids.Count);
        var error = Assert.Throws<KeyNotFoundException>(() => UnitVisualKeys.Get("dragon"));
        // The message must hold both the unknown id and the known ones, of which pikeman stands as
        // a sample.
        Assert.Contains("`dragon`", error.Message, StringComparison.Ordinal);
        Assert.Contains("pikeman", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TeamTintChangesTheDrawnColourOfOneUnitOnlyAndNeverTheSharedMaterial()
    {
        // Two bodies of one kind share their materials, so a tint written to the material would
        // show on the second as well.
        var first = _rig.Make(UnitVisualKeys.Pikeman);
        var second = _rig.Make(UnitVisualKeys.Pikeman);
        _rig.Frames(1);
        var torso = Part(first, "Torso");
        var shared = torso.Material;
        // Taken before the team changes, to prove later that the shared material kept its colour.
        var before = shared.Color;
        Assert.Equal(LevelTemplates.PlayerGreen, torso.Color);

        first.SetTeam(1);

        Assert.Equal(LevelTemplates.EnemyRed, torso.Color);
        // The helmet follows the team too: steel for team 1 and bone for team 0.
        Assert.Equal(LevelTemplates.Steel, Part(first, "Helmet").Color);
        // Still the same instance, so the tint lives on the renderer and no private copy of the
        // material was made.
        Assert.Same(shared, torso.SharedMaterial);
        Assert.Equal(before, shared.Color);
        Assert.Equal(LevelTemplates.PlayerGreen, Part(second, "Torso").Color);
        Assert.Same(shared, Part(second, "Torso").SharedMaterial);

        first.SetTeam(0);
        Assert.Equal(LevelTemplates.PlayerGreen, torso.Color);
        Assert.Equal(LevelTemplates.Bone, Part(first, "Helmet").Color);
    }

    [Fact]
    public void EnemyKindsAreDrawnInRedAndSteelAndAnyTeamButTheFirstTakesThem()
    {
        var footman = _rig.Make(UnitVisualKeys.Footman);
        // A footman starts on team 1 without a call to `SetTeam`.
        Assert.Equal(1, footman.Team);
        Assert.Equal(LevelTemplates.EnemyRed, Part(footman, "Torso").Color);
        // Any team other than 0 should take the enemy colours. Team 3 shows that the choice isn't
        // a lookup limited to 0 and 1.
        footman.SetTeam(3);
        Assert.Equal(LevelTemplates.EnemyRed, Part(footman, "Torso").Color);
    }

    [Fact]
    public void AnimatorParametersMoveTheBody()
    {
        var body = _rig.Make(UnitVisualKeys.Footman);
        _rig.Frames(2);
        var pose = body.Transform.Find("Pose")!;
        var swing = body.Transform.Find("Pose")!.Find("ShoulderRight")!.Find("SwingRight")!;
        var shoulder = pose.Find("ShoulderLeft")!;
        // The rest rotations are recorded before any trigger, and the angles below are measured
        // from them.
        var swingRest = swing.LocalRotation;
        var shoulderRest = shoulder.LocalRotation;

        body.AnimateMovement(1f);
        // The body bobs while walking, so a single frame might catch it low. The highest point
        // over 30 frames, half a second, is compared instead.
        var highest = 0f;
        for (var i = 0; i < 30; i++)
        {
            _rig.Frames(1);
            highest = MathF.Max(highest, pose.LocalPosition.Y);
        }

        Assert.True(highest > 0.03f, $"walking at Walk_Run 1 lifts the body, highest {highest}");
        Assert.True(body.Animator.GetBool(UnitBody.MoveHash), "Move is set while walking");

        body.Animator.SetTrigger("Hit");
        // 12 frames are 0.2 seconds, which lands in the middle of the swing. After 30 more, 0.7
        // seconds in all, the arm must be back at rest.
        _rig.Frames(12);
        Assert.True(MathX.Angle(swingRest, swing.LocalRotation) > 20f, $"the Hit trigger swings the weapon arm, {MathX.Angle(swingRest, swing.LocalRotation)} degrees");
        _rig.Frames(30);
        Assert.True(MathX.Angle(swingRest, swing.LocalRotation) < 0.5f, "and the arm comes back to rest");

        // Cast keeps the hands raised until Cast_Finish arrives, so the two halves are checked
        // apart.
        body.Animator.SetTrigger("Cast");
        _rig.Frames(30);
        Assert.True(MathX.Angle(shoulderRest, shoulder.LocalRotation) > 140f, $"Cast raises the hands, {MathX.Angle(shoulderRest, shoulder.LocalRotation)} degrees");
        body.Animator.SetTrigger("Cast_Finish");
        _rig.Frames(60);
        Assert.True(MathX.Angle(shoulderRest, shoulder.LocalRotation) < 0.5f, "and Cast_Finish lowers them after the release");

        // Walking stops first, so that its motion has no part in the pose measured next.
        body.AnimateMovement(0f);
        body.Animator.SetTrigger("Death");
        _rig.Frames(60);
        // Upright is the identity rotation, so lying down is a turn of nearly 90 degrees.
        Assert.True(MathX.Angle(Quaternion.Identity, pose.LocalRotation) > 85f, $"Death lays the body down, {MathX.Angle(Quaternion.Identity, pose.LocalRotation)} degrees");
        body.Animator.SetTrigger("Revive");
        _rig.Frames(60);
        Assert.True(MathX.Angle(Quaternion.Identity, pose.LocalRotation) < 0.5f, "and Revive stands it up again");
    }

    [Fact]
    public void TheMinerSwingsItsPickOnTheWorkTrigger()
    {
        var body = _rig.Make(UnitVisualKeys.Miner);
        _rig.Frames(2);
        var swing = body.Transform.Find("Pose")!.Find("ShoulderRight")!.Find("SwingRight")!;
        var rest = swing.LocalRotation;
        body.Animator.SetTrigger("Mine");
        _rig.Frames(20);
        Assert.True(MathX.Angle(rest, swing.LocalRotation) > 20f, $"Mine swings the pick, {MathX.Angle(rest, swing.LocalRotation)} degrees");
    }

    [Fact]
    public void TakingDamageFlashesEveryPartBrieflyAndRapidHitsFlashOnce()
    {
        var body = _rig.Make(UnitVisualKeys.Knight);
        var flash = body.GetComponent<UnitHitFlash>()!;
        _rig.Frames(1);
        _rig.Frames(30);
        // Gives the torso a known colour, which must still be there once the flash is over.
        body.SetTeam(0);
        var torso = Part(body, "Torso");

        body.Animator.SetTrigger("Take_Damage");
        // No frame runs between the trigger and this check: the flash starts within the trigger
        // call itself.
        foreach (var renderer in body.Renderers)
        {
            Assert.True(renderer.Emission == flash.FlashColor, $"`{renderer.SceneObject.Name}` lights up when hit");
        }

        // 6 frames of 0.02 seconds make the 0.12 seconds of the flash.
        _rig.Frames(6, 0.02);
        Assert.False(flash.IsFlashing, "the flash is over after 0.12 s");
        // The renderer goes back to the emission of its material, not simply to black.
        Assert.Equal(torso.Material.Emission, torso.Emission);
        Assert.Equal(LevelTemplates.PlayerGreen, torso.Color);

        // Another 0.2 seconds pass, so the first hit no longer holds back a new flash.
        _rig.Frames(10, 0.02);
        var count = flash.FlashCount;
        body.Animator.SetTrigger("Take_Damage");
        _rig.Frames(5, 0.02);
        // Only 0.1 seconds after the last counted hit, so this one adds no flash.
        body.Animator.SetTrigger("Take_Damage");
        Assert.Equal(count + 1, flash.FlashCount);
        // Together with the 5 frames before, 0.2 seconds have passed since the counted hit, and
        // the next one flashes again.
        _rig.Frames(5, 0.02);
        body.Animator.SetTrigger("Take_Damage");
        Assert.Equal(count + 2, flash.FlashCount);
    }

    /// <summary>
    /// Returns the first renderer with that name, and throws with the body's name when there is
    /// none, so a renamed part fails with a clear message instead of a null.
    /// </summary>
    private static MeshRenderer Part(UnitBody body, string name)
    {
        foreach (var renderer in body.Renderers)
        {
            if (renderer.SceneObject.Name == name)
            {
                return renderer;
            }
        }

        throw new Xunit.Sdk.XunitException($"`{body.SceneObject.Name}` has no part named `{name}`");
    }
}
