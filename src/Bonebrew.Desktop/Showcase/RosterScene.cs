using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Desktop.Showcase;

/// <summary>
/// Every unit kind side by side with its name: the player's kinds and the enemy's, each in its own
/// colours and in the other team's, and the buildings behind them, all going through their
/// animations in turn. Built from the engine's model only, so it runs headless too.
/// </summary>
internal static class RosterScene
{
    public const string Name = "Roster";

    /// <summary>Space between two units of a row, in world units.</summary>
    public const float Spacing = 2.7f;

    /// <summary>Space between rows, in world units.</summary>
    public const float RowSpacing = 3.7f;

    public static void Register(Engine.Engine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    private static void Build(Engine.Engine engine)
    {
        PoolManager.CleanPools();
        PoolManager.Initialize();
        UnitVisuals.Register(engine.Templates);

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 42f;
        camera.FarClip = 200f;
        cameraObject.Transform.Position = new Vector3(0f, 21f, -13f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 8.4f));
        new SceneObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = MathX.Euler(50f, -30f, 0f);

        var director = new SceneObject("Roster").AddComponent<RosterDirector>();
        var characters = new List<UnitVisualEntry>();
        var buildings = new List<UnitVisualEntry>();
        foreach (var entry in UnitVisualKeys.All)
        {
            (entry.IsBuilding ? buildings : characters).Add(entry);
        }

        // Player kinds in their own colours, then in the enemy's; enemy kinds likewise.
        var row = 0;
        for (var side = 0; side < 2; side++)
        {
            for (var swapped = 0; swapped < 2; swapped++)
            {
                var kinds = characters.FindAll(e => e.Team == side);
                for (var i = 0; i < kinds.Count; i++)
                {
                    var x = (i - ((kinds.Count - 1) * 0.5f)) * Spacing;
                    var team = swapped == 0 ? side : 1 - side;
                    Place(engine, director, camera, kinds[i], team, new Vector3(x, 0f, row * RowSpacing), row, 205f);
                }

                row++;
            }
        }

        var z = (row * RowSpacing) + 2.5f;
        for (var i = 0; i < buildings.Count; i++)
        {
            var x = (i - ((buildings.Count - 1) * 0.5f)) * 9f;
            Place(engine, director, camera, buildings[i], buildings[i].Team, new Vector3(x, 0f, z), row, 180f);
        }
    }

    private static void Place(Engine.Engine engine, RosterDirector director, Camera camera, UnitVisualEntry entry, int team, Vector3 at, int row, float yaw)
    {
        var root = engine.Templates.Instantiate(entry.Key);
        root.Transform.SetPositionAndRotation(at, MathX.Euler(0f, yaw, 0f));
        var body = root.GetComponent<UnitBody>()!;
        body.SetTeam(team);
        var bar = UnitHealthBar.Attach(body, engine.Templates);
        director.Add(body, bar, row);
        Label(camera, entry.DisplayName, at + new Vector3(0f, 0.05f, entry.IsBuilding ? -3f : -1.1f), entry.IsBuilding ? 2f : 1f);
    }

    private static void Label(Camera camera, string text, Vector3 at, float scale)
    {
        var canvas = SceneObject.Create<Canvas>(text + " label");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = new Vector2(260f, 50f);
        canvas.WorldScale = 0.01f * scale;
        canvas.Transform.Position = at;
        canvas.Transform.Rotation = camera.Transform.Rotation;
        var label = SceneObject.Create<RectTransform>("Text", canvas.Transform).Stretch().SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = 36f;
        label.Bold = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        label.Color = new Color(0.96f, 0.94f, 0.88f);
    }
}
