/*
 * Builds the fixed scene shared by the rendering benchmarks and returns the render world that
 * draws it. Callers create an engine before calling Build, since the scene objects are made
 * without being handed one. The mix of renderers, materials and particle settings follows from the
 * loop index alone, so each call produces the same scene.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Bench.Rendering;

/// <summary>A battlefield's worth of drawing: 300 renderers, 10 looping particle systems, a light and a camera rig.</summary>
internal static class RenderScene
{
    public static RenderWorld Build()
    {
        var shared = new Material("units");
        var glass = new Material("glass") { Transparent = true };
        var sprite = Sprite.FromTexture("shadow", new Texture2D(8, 8));
        for (var i = 0; i < 300; i++)
        {
            // Lays the renderers out in 20 columns and 15 rows, one unit apart.
            var obj = new SceneObject("r" + i).At(new Vector3(i % 20, 0, i / 20));
            // Of every ten objects six become meshes, three sprites and one a line, which gives
            // 180, 90 and 30. The order of the cases matters: < 9 means 6 to 8 only because < 6 is
            // tested first.
            switch (i % 10)
            {
                case < 6:
                    // Material and shape use different divisors, so glass is spread over several
                    // shapes. For example, i = 14 is a glass mesh with shape value 2.
                    obj.AddComponent(new MeshRenderer { SharedMaterial = i % 7 == 0 ? glass : shared, Shape = (PrimitiveShape)(i % 6) })
                        .SetColorOverride(Color.Red);
                    break;
                // Gives sorting orders 0, -1 and -2, so the sprites do not all share one; i = 17
                // gets -2.
                case < 9:
                    obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = -(i % 3) });
                    break;
                default:
                    obj.AddComponent<LineRenderer>().SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.One]);
                    break;
            }
        }

        for (var i = 0; i < 10; i++)
        {
            // Every system has its own fixed seed. Even indices simulate in world space and odd
            // ones in local space, while indices 0, 3, 6 and 9 emit from a sphere and the other
            // six from a cone.
            var system = new SceneObject("fx" + i).At(new Vector3(i * 3, 0, 0)).AddComponent(new ParticleSystem
            {
                Seed = i,
                RateOverTime = 30f,
                StartLifetime = new FloatRange(1f, 2f),
                Gravity = new Vector3(0, -9.81f, 0),
                SizeOverLifetime = new FloatRange(1f, 0f),
                SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local,
                Shape = i % 3 == 0 ? ParticleShape.Sphere : ParticleShape.Cone,
            });
            system.Bursts.Add(new ParticleBurst(0.5f, 10));
        }

        new SceneObject("sun").AddComponent<DirectionalLight>().Transform.Rotation = MathX.Euler(50, -30, 0);
        var cameraObject = new SceneObject("main camera");
        cameraObject.AddComponent<Camera>().IsMain = true;
        cameraObject.AddComponent<CameraBrain>();
        var hero = new SceneObject("hero");
        var follow = new SceneObject("follow").AddComponent<VirtualCamera>();
        follow.Follow = hero.Transform;
        follow.LookAt = hero.Transform;
        follow.NoiseAmplitude = 0.5f;

        // Any object of the scene would do to look up the world; the hero is simply at hand.
        return RenderWorld.Of(hero)!;
    }
}
