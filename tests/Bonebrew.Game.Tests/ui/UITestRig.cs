using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Tests.UI;

/// <summary>
/// A headless engine with the standard systems at 1280 × 720, the game's statics reset, and a
/// canvas with a <see cref="UIManager"/> whose panels and popups the test adds.
/// </summary>
public sealed class UITestRig : IDisposable
{
    public UITestRig()
    {
        ResetStatics();
        PersistentData.Store = Store;
        Engine = new Bonebrew.Engine.Engine();
        Systems = StandardSystems.AddTo(Engine, Script);
        Systems.UI.ScreenSize = new Vector2(1280f, 720f);
        UITemplates.Register(Engine.Templates);
    }

    public Bonebrew.Engine.Engine Engine { get; }

    public StandardSystems Systems { get; }

    public ScriptedInputSource Script { get; } = new();

    public MemoryKeyValueStore Store { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public RecordingCameras Cameras { get; } = new();

    public UIManager? Manager { get; private set; }

    /// <summary>A bare canvas with a manager; add panels and popups before the first frame.</summary>
    public UIManager MakeManager()
    {
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.RectTransform.Stretch();
        Manager = root.AddComponent<UIManager>();
        Manager.audio = Audio;
        Manager.cameraControl = Cameras;
        return Manager;
    }

    /// <summary>Adds an inactive panel of kind T under the manager's canvas.</summary>
    public T AddPanel<T>(string name)
        where T : UIPanel, new()
    {
        var root = new SceneObject(name, Manager!.Transform);
        RectTransform.GetOrAdd(root).Stretch();
        root.AddComponent<CanvasGroup>();
        root.SetActive(false);
        var panel = root.AddComponent<T>();
        Manager.panels.Add(panel);
        return panel;
    }

    /// <summary>Adds an inactive popup of kind T with a background and a body.</summary>
    public T AddPopup<T>(string name)
        where T : UIPopup, new()
    {
        var root = new SceneObject(name, Manager!.Transform);
        RectTransform.GetOrAdd(root).Stretch();
        root.AddComponent<CanvasGroup>();
        root.SetActive(false);
        var popup = root.AddComponent<T>();
        popup.backgroundImg = UIWidgets.Fill(root.Transform, "Background", new Bonebrew.Engine.Rendering.Color(0f, 0f, 0f, 0.6f));
        popup.popupRect = UIWidgets.Place(SceneObject.Create<RectTransform>("Body", root.Transform), 0.5f, 0.5f, 400f, 300f);
        Manager.popups.Add(popup);
        return popup;
    }

    /// <summary>Advances by <paramref name="seconds"/> in frames of 1/60 s (the last one shorter).</summary>
    public void Advance(float seconds)
    {
        var left = (double)seconds;
        while (left > 1e-9)
        {
            var step = Math.Min(left, 1.0 / 60.0);
            Engine.Tick(step);
            left -= step;
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        SaveController.ResetForNewRun();
        PersistentData.ResetForNewRun();
        GameTime.ResetForNewRun();
        CoreSceneManager.ResetForNewRun();
        UIProgressMap.ResetForNewRun();
        The.GameManager = null;
        The.UIManager = null;
    }

    public sealed class RecordingAudio : IUIAudio
    {
        public List<string> Played { get; } = [];

        public List<bool> MuffleChanges { get; } = [];

        public void PlayInterfaceSound(string sound) => Played.Add(sound);

        public void SetInterfaceMuffle(bool muffled) => MuffleChanges.Add(muffled);
    }

    public sealed class RecordingCameras : IUICameraControl
    {
        public List<bool> WorldCameraChanges { get; } = [];

        public Canvas? InterfaceCanvas { get; private set; }

        public void SetInterfaceCanvas(Canvas canvas) => InterfaceCanvas = canvas;

        public void SetWorldCameraEnabled(bool enabled) => WorldCameraChanges.Add(enabled);
    }
}
