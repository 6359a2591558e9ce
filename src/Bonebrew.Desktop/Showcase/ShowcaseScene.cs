/*
 * Builds the showcase by creating scene objects in code and setting their properties. Register
 * stores two scene callbacks, and both lead to Build, whose flag decides between the full scene
 * and the still one used for benchmarking. Build goes from atlas to camera, light and ground, then
 * the field of shapes, and only the full scene goes on to effects and HUD. The camera's rotation
 * is passed on so that the field's labels face it, and the sprites used by the later steps are
 * looked up in the atlas made at the start.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Desktop.Showcase;

/// <summary>
/// The engine showcase: every renderer kind and UI widget in one scene, built from the engine's
/// rendering model and UI tree only, so it runs headless too. It is the renderer's test picture
/// and its benchmark: 300 lit shapes with 300 world-space labels, a ground with both faction zones,
/// particles, lines, billboards, glass, a built mesh, and a screen panel with rich text and inline
/// icons, a radial fill, a blurred banner and a button.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>
    /// The scene <c>--bench-render</c> draws: exactly what its bare Raylib yardstick draws (the
    /// camera, light and ground, the field of shapes with their shadows and labels), standing still.
    /// </summary>
    public const string BenchName = "showcase-bench";

    /// <summary>Labels are this many world units per canvas unit.</summary>
    public const float LabelScale = 0.02f;

    public static readonly Color Sky = Color.FromBytes(168, 190, 206);

    /// <summary>
    /// Only stores the callbacks, so no object exists until one of them runs. Both ignore their
    /// argument.
    /// </summary>
    public static void Register(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Name, static _ => Build(full: true));
        engine.Scenes.Register(BenchName, static _ => Build(full: false));
    }

    /// <summary>
    /// The order matters: BuildEffects and BuildHud look sprites up under ShowcaseAtlas.Name, so
    /// the atlas comes first, and BuildField needs the finished camera's rotation.
    /// </summary>
    private static void Build(bool full)
    {
        ShowcaseAtlas.Build();
        var camera = BuildCamera();
        BuildLightAndGround();
        // The rotation is a value read once, so labels keep this facing even if the camera turns
        // later. Passing full as spin leaves the benchmark scene without spinners.
        BuildField(camera.Transform.Rotation, spin: full);
        if (full)
        {
            BuildEffects();
            BuildHud();
        }
    }

    private static Camera BuildCamera()
    {
        var camera = SceneObject.Create<Camera>("Main Camera");
        camera.IsMain = true;
        camera.FieldOfView = ShowcaseCameraPose.FieldOfView;
        camera.FarClip = 200f;
        camera.BackgroundColor = Sky;
        camera.Transform.Position = ShowcaseCameraPose.Position;
        // Aim after placing: the direction to the target depends on the position set just before.
        camera.Transform.LookAt(ShowcaseCameraPose.Target);
        return camera;
    }

    private static void BuildLightAndGround()
    {
        var light = SceneObject.Create<DirectionalLight>("Sun");
        // The vector is the way the light faces: mostly down, towards negative x and positive z.
        // Normalized, it is about (-0.32, -0.81, 0.49).
        light.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)));
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Ambient = new Color(0.35f, 0.38f, 0.45f);

        var ground = SceneObject.Create<MeshRenderer>("Ground");
        ground.Shape = PrimitiveShape.Plane;
        ground.SharedMaterial = new Material("ground") { Color = Color.FromBytes(104, 122, 84) };
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);

        // The faction zones the ground shader reads.
        ShaderGlobals.SetVector("_PlayerCenter", new Vector4(-15f, 0f, -3f, 0f));
        ShaderGlobals.SetFloat("_PlayerRadius", 8f);
        ShaderGlobals.SetColor("_PlayerColor", new Color(0.55f, 0.85f, 0.35f, 0.55f));
        ShaderGlobals.SetTexture("_PlayerTex", Speckle("player zone", Color.FromBytes(120, 150, 90), Color.FromBytes(70, 96, 60)));
        // The centres are about 33 units apart (31 in x, 12 in z) and the radii add up to 15, so
        // the two zones do not overlap. Keep that in mind when moving or growing either one.
        ShaderGlobals.SetVector("_EnemyCenter", new Vector4(16f, 0f, 9f, 0f));
        ShaderGlobals.SetFloat("_EnemyRadius", 7f);
        ShaderGlobals.SetColor("_EnemyColor", new Color(0.95f, 0.45f, 0.4f, 0.5f));
        ShaderGlobals.SetTexture("_EnemyTex", Speckle("enemy zone", Color.FromBytes(170, 110, 96), Color.FromBytes(120, 80, 74)));
    }

    /// <summary>
    /// Creates the shapes under one parent, each with a label from the same index. Everything is
    /// derived from ShowcaseLayout by index, so the arrangement is changed there and not here.
    /// </summary>
    private static void BuildField(Quaternion faceCamera, bool spin)
    {
        var labels = ShowcaseLayout.Labels();
        var materials = new Material[ShowcaseLayout.Palette.Length];
        for (var m = 0; m < materials.Length; m++)
        {
            // One material per palette entry, shared by all shapes of that colour. Changing one at
            // run time therefore recolours the whole group.
            materials[m] = new Material("palette " + m) { Color = ShowcaseLayout.Palette[m] };
        }

        var field = new SceneObject("Field");
        for (var i = 0; i < ShowcaseLayout.ShapeCount; i++)
        {
            var height = ShowcaseLayout.Height(i);
            var ground = ShowcaseLayout.Position(i);
            // Position gives the ground point, so the object is raised by half its height to stand
            // on it: a shape 2 units high has its centre 1 unit up.
            var shapeObject = new SceneObject(labels[i], field.Transform).At(ground + new Vector3(0, height * 0.5f, 0));
            shapeObject.Transform.LocalScale = new Vector3(0.9f, height, 0.9f);
            var shape = shapeObject.AddComponent<MeshRenderer>();
            // An unchecked cast: the numbers from Kind must keep matching the values of
            // PrimitiveShape.
            shape.Shape = (PrimitiveShape)ShowcaseLayout.Kind(i);
            // ShapeColor must return a colour that is in Palette. IndexOf gives -1 for any other,
            // and indexing the array with that throws.
            shape.SharedMaterial = materials[Array.IndexOf(ShowcaseLayout.Palette, ShowcaseLayout.ShapeColor(i))];
            // Picks indices 4, 13, 22 and so on, one shape in nine.
            if (i % 9 == 4)
            {
                // A per-renderer override: this one glows a little, its material untouched.
                shape.SetEmissionOverride(new Color(0.18f, 0.22f, 0.05f));
            }

            if (spin && shape.Shape == PrimitiveShape.Cube)
            {
                // Gives five turn rates from 20 to 52 degrees per second, so neighbouring indices
                // differ. For example, index 7 has remainder 2 and turns at 20 + 2 * 8 = 36.
                shapeObject.AddComponent<ShowcaseSpinner>().DegreesPerSecond = 20f + (i % 5 * 8f);
            }

            // The label hangs 0.45 above the shape's top. Its parent is the field and not the
            // shape, so it takes on neither the shape's stretched scale nor its spin.
            BuildLabel(labels[i], ground + new Vector3(0, height + 0.45f, 0), faceCamera, field.Transform);
        }
    }

    private static void BuildLabel(string label, Vector3 position, Quaternion faceCamera, Transform parent)
    {
        var canvas = SceneObject.Create<Canvas>(label + " label", parent);
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // In canvas units: at LabelScale 0.02 this is 2.4 by 0.6 world units, and the 26-unit font
        // is about 0.52 high. Changing the scale resizes both together.
        canvas.WorldSize = new Vector2(120f, 30f);
        canvas.WorldScale = LabelScale;
        canvas.Transform.Position = position;
        canvas.Transform.Rotation = faceCamera;
        var text = SceneObject.Create<Text>("text", canvas.Transform);
        // Fills the canvas, so that the centred alignment below centres the text on the label's
        // position.
        text.RectTransform.Stretch();
        text.Value = label;
        text.FontSize = 26f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.WordWrap = false;
        text.Color = new Color(1f, 1f, 0.97f);
        text.RaycastTarget = false;
    }

    private static void BuildEffects()
    {
        var fountain = SceneObject.Create<ParticleSystem>("Fountain");
        fountain.Transform.Position = new Vector3(0f, 0.4f, -4f);
        fountain.SimulationSpace = SimulationSpace.World;
        // Leaves room for the steady state: 240 particles a second living at most 2.4 seconds
        // gives up to 576 alive. Raise this together with the rate or lifetime, or the cap will
        // start to hold back emission.
        fountain.MaxParticles = 600;
        fountain.RateOverTime = 240f;
        fountain.StartLifetime = new FloatRange(1.4f, 2.4f);
        fountain.StartSpeed = new FloatRange(5f, 7f);
        fountain.StartSize = new FloatRange(0.18f, 0.3f);
        fountain.ShapeAngle = 18f;
        fountain.ShapeRadius = 0.3f;
        fountain.Gravity = new Vector3(0f, -5f, 0f);
        fountain.StartColor = new ColorRange(Color.FromBytes(150, 255, 120), Color.FromBytes(226, 216, 186));
        fountain.SizeOverLifetime = new FloatRange(1f, 0.4f);
        fountain.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
        fountain.Seed = 12345;

        var cauldron = SceneObject.Create<MeshRenderer>("Cauldron");
        cauldron.Mesh = ShowcaseMeshes.Cauldron();
        cauldron.Transform.Position = new Vector3(0f, 0f, -4f);

        var path = SceneObject.Create<LineRenderer>("Patrol path");
        var points = new Vector3[48];
        for (var i = 0; i < points.Length; i++)
        {
            // Stops one step short of a full turn, because Loop joins the last point to the first
            // and a repeated point would add a segment of no length.
            var t = i / (float)points.Length * MathF.Tau;
            // Z runs at twice the frequency of x, which draws a figure eight crossing itself at
            // (0, 1) in x and z. Index 6 gives about (15.6, 10) and index 12 gives (22, 1). The
            // height of 0.06 keeps the line just above the ground plane.
            points[i] = new Vector3(MathF.Sin(t) * 22f, 0.06f, (MathF.Sin(t * 2f) * 9f) + 1f);
        }

        path.UseWorldSpace = true;
        path.Loop = true;
        path.Width = 0.14f;
        path.Color = Color.FromBytes(250, 220, 120);
        path.SetPositions(points);

        var glass = new Material("glass") { Color = new Color(0.55f, 0.85f, 1f, 0.4f), Transparent = true, Emission = new Color(0.05f, 0.08f, 0.1f) };
        for (var i = 0; i < 4; i++)
        {
            var orb = SceneObject.Create<MeshRenderer>("Glass orb " + i);
            orb.Shape = i % 2 == 0 ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;
            orb.SharedMaterial = glass;
            // Places the orbs at x -4.5, -1.5, 1.5 and 4.5, with the odd ones, the capsules, 0.4
            // higher.
            orb.Transform.Position = new Vector3(-4.5f + (i * 3f), 2.6f + (i % 2 * 0.4f), -7.5f);
            orb.Transform.LocalScale = new Vector3(1.4f);
        }

        // These strings are also the sprite names looked up in the atlas, so they must match its
        // entries.
        string[] icons = ["skull", "bone", "coin"];
        for (var i = 0; i < 3; i++)
        {
            var icon = SceneObject.Create<SpriteRenderer>("Billboard " + icons[i]);
            icon.SetSprite(ShowcaseAtlas.Name, icons[i]);
            icon.Billboard = true;
            icon.Transform.Position = new Vector3(-2.4f + (i * 2.4f), 4.6f, -4f);
            icon.Transform.LocalScale = new Vector3(1.6f);
        }
    }

    private static void BuildHud()
    {
        var canvas = SceneObject.Create<Canvas>("HUD");
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.SortOrder = 10;
        // Added now but bound at the end of the method, once the button, dial and texts it works
        // with exist.
        var hud = canvas.SceneObject.AddComponent<ShowcaseHud>();

        var panel = ShowcaseUi.Image(canvas, "Panel", ShowcaseLayout.PanelX, ShowcaseLayout.PanelY, ShowcaseLayout.PanelWidth, ShowcaseLayout.PanelHeight, "panel", ImageType.Sliced);
        panel.Color = ShowcaseLayout.PanelColor;
        var title = ShowcaseUi.Text(panel, "Title", 20, 14, 320, 36, "Necromancer’s Ledger", 26f);
        title.Bold = true;
        title.Color = Color.FromBytes(226, 216, 186);
        // The tags name atlas and sprites as plain text, so renaming either in the atlas means
        // editing these strings too.
        var ledger = ShowcaseUi.Text(panel, "Ledger", 20, 58, 330, 110,
            "<sprite=\"showcase\" name=\"bone\"> Bones <b><color=#7EC850>128</color></b> <size=16><color=#A0AABE>(+12 / min)</color></size>\n" +
            "<sprite=\"showcase\" name=\"coin\"> Gold <b><color=#F0BE3C>1 250 €</color></b>\n" +
            "<sprite=\"showcase\" name=\"skull\"> Enemy cauldron: <i><color=#DC463C>under siege</color></i>",
            20f);
        ledger.Color = Color.FromBytes(226, 216, 186);
        var clicks = ShowcaseUi.Text(panel, "Clicks", 20, 166, 330, 24, string.Empty, 18f);
        clicks.Color = Color.FromBytes(160, 170, 190);
        var track = ShowcaseUi.Image(panel, "Bar track", 20, 196, 320, 10, null, ImageType.Simple);
        track.Color = Color.FromBytes(50, 54, 70);
        var bar = ShowcaseUi.Image(panel, "Bar", 20, 196, 320, 10, null, ImageType.Filled);
        bar.FillMethod = FillMethod.Horizontal;
        // Same rectangle as the track, so 0.68 of the 320 units, about 218, is covered and the
        // rest of the track shows.
        bar.FillAmount = 0.68f;
        bar.Color = Color.FromBytes(126, 200, 80);

        // Right-hand and bottom elements subtract from the 1280 by 720 reference size because
        // ShowcaseUi measures from the top left. Here x is 1152 and the width 100, which leaves a
        // margin of 28.
        var dial = ShowcaseUi.Image(canvas, "Dial", 1280 - 128, 24, 100, 100, "disc", ImageType.Simple);
        dial.Color = Color.FromBytes(28, 30, 44, 220);
        // Child coordinates are relative to the dial: an inset of 10 on each side of 100 leaves
        // 80.
        var fill = ShowcaseUi.Image(dial, "Fill", 10, 10, 80, 80, "ring", ImageType.Filled);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.Color = Color.FromBytes(126, 200, 80);
        var percent = ShowcaseUi.Text(dial, "Percent", 0, 0, 100, 100, "0%", 20f);
        percent.Bold = true;
        percent.Alignment = TextAnchor.MiddleCenter;
        percent.Color = Color.FromBytes(226, 216, 186);

        var banner = ShowcaseUi.Image(canvas, "Banner", 32, 720 - 96, 440, 64, "panel", ImageType.Sliced);
        banner.Color = new Color(0.08f, 0.09f, 0.14f, 0.35f);
        banner.SceneObject.AddComponent<BlurBehind>().Tint = new Color(0.92f, 0.95f, 1f);
        var wave = ShowcaseUi.Text(banner, "Wave", 18, 0, 410, 64, "<b>Wave 3</b> approaches — <color=#F0BE3C>hold the line</color>", 22f);
        wave.Alignment = TextAnchor.MiddleLeft;
        wave.Color = Color.White;

        var buttonImage = ShowcaseUi.Image(canvas, "Summon", 1280 - 232, 720 - 92, 200, 56, "button", ImageType.Sliced);
        // The button shares the object of its background image, and the label on top ignores
        // raycasts so that it does not take the pointer from it.
        var button = buttonImage.SceneObject.AddComponent<Button>();
        var label = ShowcaseUi.Text(buttonImage, "Label", 0, 0, 200, 56, "Summon", 24f);
        label.Bold = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.FromBytes(24, 36, 18);
        label.RaycastTarget = false;
        hud.Bind(button, fill, percent, clicks);
    }

    /// <summary>
    /// Fills a 64 by 64 texture with noise between the two colours. The seed is fixed, so each call
    /// gives the same pattern and only the colours differ.
    /// </summary>
    private static Texture2D Speckle(string name, Color light, Color dark)
    {
        var texture = new Texture2D(64, 64, name);
        // Must not be zero: the xor and shift steps below would then yield zero for every pixel.
        uint seed = 2463534242;
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                seed ^= seed << 13;
                seed ^= seed >> 17;
                seed ^= seed << 5;
                // The low byte of the state becomes the blend weight: 0 gives dark, 255 gives
                // light and 128 about halfway.
                texture.SetPixel(x, y, Color.Lerp(dark, light, (seed & 0xFF) / 255f));
            }
        }

        texture.Apply();
        return texture;
    }
}
