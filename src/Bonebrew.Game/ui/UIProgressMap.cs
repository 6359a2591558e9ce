using System.Globalization;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.UI;

/// <summary>
/// The campaign map of the level-start panel: a row of the levels around the saved one, the won ones
/// filled, the one to play next large and bright, the ones ahead dim. After a victory (the flag set by
/// the level-complete panel, which survives the reload) the marker steps from the won level to the
/// next one, once.
/// </summary>
public class UIProgressMap : Component
{
    /// <summary>Nodes shown at once.</summary>
    public const int Window = 7;

    /// <summary>Canvas units between two nodes.</summary>
    public const float Spacing = 120f;

    /// <summary>Seconds the step to the new level takes.</summary>
    public const float StepDuration = 0.6f;

    private static readonly Color s_won = new(0.42f, 0.62f, 0.25f, 1f);
    private static readonly Color s_ahead = new(0.3f, 0.3f, 0.3f, 0.9f);
    private static readonly Color s_current = new(0.95f, 0.85f, 0.4f, 1f);

    private readonly List<Image> _nodes = [];
    private readonly List<Text> _labels = [];
    private int _level = 1;
    private int _count = 1;

    /// <summary>Set when the level-complete panel closes; cleared once the map has animated the step.</summary>
    public static bool animateNext;

    /// <summary>The marker over the level to play.</summary>
    public RectTransform? marker;

    /// <summary>Whether the last showing animated the step from the won level.</summary>
    public bool AnimatedStep { get; private set; }

    /// <summary>The first level number of the row.</summary>
    public int FirstShown { get; private set; } = 1;

    /// <summary>"LEVEL n OF m", as the dump reads it.</summary>
    public string Describe() => "LEVEL " + _level.ToString(CultureInfo.InvariantCulture) + " OF " + _count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the saved level among the campaign's levels (the scene core's catalogue; at least the saved level).</summary>
    public void Refresh()
    {
        _level = Math.Max(1, SaveController.General.level);
        _count = Math.Max(_level, The.GameManager?.levels?.Count ?? _level);
        FirstShown = Math.Clamp(_level - (Window / 2), 1, Math.Max(1, _count - Window + 1));
        EnsureNodes();
        for (var i = 0; i < _nodes.Count; i++)
        {
            var number = FirstShown + i;
            var node = _nodes[i];
            var shown = number <= _count;
            node.SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            node.Color = number < _level ? s_won : number == _level ? s_current : s_ahead;
            var size = number == _level ? 64f : 44f;
            node.RectTransform.SizeDelta = new Vector2(size, size);
            _labels[i].Value = number.ToString(CultureInfo.InvariantCulture);
            _labels[i].Color = number == _level ? new Color(0.1f, 0.08f, 0.02f) : Color.White;
        }

        var target = NodePosition(_level - FirstShown);
        AnimatedStep = false;
        if (marker == null)
        {
            animateNext = false;
            return;
        }

        Tweens.Kill(marker);
        if (animateNext && _level > FirstShown)
        {
            // The step from the level just won to the next one, on real time (the start panel waits for no clock).
            AnimatedStep = true;
            marker.AnchoredPosition = NodePosition(_level - 1 - FirstShown);
            Tweens.To(marker, UIAccess.GetAnchoredPosition, UIAccess.SetAnchoredPosition, target, StepDuration).SetEase(Ease.InOutSine).SetUpdate(true);
        }
        else
        {
            marker.AnchoredPosition = target;
        }

        animateNext = false;
    }

    /// <summary>Forgets the flag, as at the start of a process (tests).</summary>
    internal static void ResetForNewRun() => animateNext = false;

    private static Vector2 NodePosition(int index) => new((index - ((Window - 1) / 2f)) * Spacing, 0f);

    private void EnsureNodes()
    {
        if (_nodes.Count == Window)
        {
            return;
        }

        var line = SceneObject.Create<Image>("Path", Transform);
        UIWidgets.Place(line.RectTransform, 0.5f, 0.5f, Spacing * (Window - 1), 6f);
        line.Color = new Color(1f, 1f, 1f, 0.25f);
        line.RaycastTarget = false;
        line.Transform.SetAsFirstSibling();
        for (var i = 0; i < Window; i++)
        {
            var node = SceneObject.Create<Image>("Node" + i.ToString(CultureInfo.InvariantCulture), Transform);
            UIWidgets.Place(node.RectTransform, 0.5f, 0.5f, 44f, 44f);
            node.RectTransform.AnchoredPosition = NodePosition(i);
            node.RaycastTarget = false;
            var label = UIWidgets.Label(node.Transform, "Number", string.Empty, 22f);
            label.RectTransform.Stretch();
            _nodes.Add(node);
            _labels.Add(label);
        }

        marker?.Transform.SetAsLastSibling();
    }
}
