namespace Bonebrew.Bench.UI;

/// <summary>The same UI frame with one price text changed every frame (between two ready strings).</summary>
public sealed class UIFrameOneTextBenchmark : UIFrameBenchmark
{
    private const string First = "<size=28>125</size><sprite=\"Resources_Atlas\" name=\"Icon_Gold\">";
    private const string Second = "<size=28>150</size><sprite=\"Resources_Atlas\" name=\"Icon_Gold\">";
    private bool _flip;

    public override string Name => "ui/frame-200-widgets-one-text-changed";

    protected override void Change()
    {
        _flip = !_flip;
        Price!.Value = _flip ? First : Second;
    }
}
