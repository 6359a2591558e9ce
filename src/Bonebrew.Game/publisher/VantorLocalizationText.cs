using System.Globalization;
using Bonebrew.Engine.UI;

namespace VantorSpace;

/// <summary>A label that shows the localised text of its key when it starts, and again on <see cref="UpdateText"/>.</summary>
public sealed class VantorLocalizationText : Component
{
    public string key = string.Empty;
    public TextTransformation textTransformation;
    public Text? textComponent;

    public void UpdateText()
    {
        var label = textComponent ?? GetComponent<Text>();
        if (label == null)
        {
            Log.Error("No Text component attached!!");
            return;
        }

        var text = VantorLocalization.GetLocalizedText(key);
        label.Value = textTransformation switch
        {
            TextTransformation.ToLower => text.ToLower(CultureInfo.InvariantCulture),
            TextTransformation.ToUpper => text.ToUpper(CultureInfo.InvariantCulture),
            _ => text,
        };
    }

    protected override void Start() => UpdateText();
}
