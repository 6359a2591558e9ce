/*
 * Builds the loading canvas in code: Register files Build in the template catalogue under Key, and
 * Build then fills the root object it is given. Build puts the canvas and the SceneLoadingCanvas
 * component on that root, creates the widgets beneath it, and hands the component the progress
 * bar, version label and error label. The background, title and tagline are not handed over, so
 * they stay as built here.
 */
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.UI;

/// <summary>The loading screen: the title over a dark field, a progress bar, the build version and a place for a start-up failure.</summary>
public static class LoadingScreenTemplate
{
    public const string Key = "SceneLoadingCanvas";

    public static void Register(TemplateCatalogue catalogue) => catalogue.Register(Key, Build);

    public static void Build(SceneObject root)
    {
        var canvas = root.AddComponent<Bonebrew.Engine.UI.Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        // Above every other canvas: it covers the scene while the scene starts.
        canvas.SortOrder = 1000;
        canvas.RectTransform.Stretch();
        // Added before the widgets exist; its three fields are null until the assignments further
        // down.
        var screen = root.AddComponent<SceneLoadingCanvas>();

        UIWidgets.Fill(root.Transform, "Background", new Color(0.07f, 0.08f, 0.07f));
        var title = UIWidgets.Label(root.Transform, "Title", "BONEBREW", 110f);
        title.Color = new Color(0.62f, 0.86f, 0.4f);
        UIWidgets.Place(title.RectTransform, 0.5f, 0.38f, 1000f, 150f);
        var tagline = UIWidgets.Label(root.Transform, "Tagline", "BREWING THE DEAD", 28f);
        tagline.Color = new Color(0.9f, 0.87f, 0.78f);
        UIWidgets.Place(tagline.RectTransform, 0.5f, 0.5f, 800f, 50f);

        var track = UIWidgets.Fill(root.Transform, "ProgressTrack", new Color(0.2f, 0.22f, 0.2f));
        UIWidgets.Place(track.RectTransform, 0.5f, 0.66f, 520f, 14f);
        // A child of the track, stretched over it, so moving or resizing the track carries the bar
        // along. Progress shows through FillAmount, not through the bar's width.
        var bar = UIWidgets.Fill(track.Transform, "ProgressBar", UIWidgets.Accent);
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        screen.progressBar = bar;

        var version = UIWidgets.Label(root.Transform, "BuildVersion", string.Empty, 18f);
        version.Color = new Color(0.6f, 0.6f, 0.58f);
        version.Alignment = TextAnchor.LowerRight;
        UIWidgets.Place(version.RectTransform, 0.86f, 0.95f, 340f, 30f);
        screen.buildVersionLabel = version;

        var error = UIWidgets.Label(root.Transform, "Error", string.Empty, 26f);
        error.Color = new Color(0.95f, 0.35f, 0.3f);
        error.WordWrap = true;
        UIWidgets.Place(error.RectTransform, 0.5f, 0.8f, 1100f, 120f);
        // Hidden while there is nothing to report; setting the text alone does not make it
        // visible.
        error.SceneObject.SetActive(false);
        screen.errorLabel = error;
    }
}
