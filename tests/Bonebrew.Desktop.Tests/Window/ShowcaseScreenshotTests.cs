/*
 * Starts the showcase in a window on a virtual screen, saves a screenshot after 120 frames and
 * judges the picture by its pixels. No reference image is compared: the test asks for the right
 * size, a wide spread of colours and a panel in the expected place, so small rendering differences
 * do not fail it.
 */
using Bonebrew.Desktop.Showcase;
using Bonebrew.Desktop.Tests.Support;

namespace Bonebrew.Desktop.Tests.Window;

public sealed class ShowcaseScreenshotTests
{
    [WindowFact]
    public void The_showcase_draws_a_full_frame_with_its_panel_under_a_virtual_screen()
    {
        var xvfb = VirtualScreen.FindXvfbRun();
        Assert.True(xvfb != null, "CI is set but `xvfb-run` is not installed, so the window test cannot run; install xvfb and xauth.");
        using var folder = new TempFolder();
        var shot = folder.File("showcase.png");
        var result = ExecutableRunner.Run(
            ["--showcase", "--frames", "120", "--screenshot", shot, "--data-dir", folder.File("data")],
            new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null },
            wrapper: xvfb,
            wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"],
            timeoutSeconds: 180);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{result}");
        var image = PngImage.Read(shot);
        Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot is {image.Width} x {image.Height}, expected 1280 x 720");

        // Every third pixel each way gives 427 by 240 samples. Each colour is packed into one
        // integer so the set counts distinct values, with alpha left out.
        var colours = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 3)
        {
            for (var x = 0; x < image.Width; x += 3)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(colours.Count >= 500, $"only {colours.Count} distinct colours in the screenshot; a lit scene with text has thousands");

        // The panel's fill covers most of its rectangle (text and icons sit on top of it).
        var panel = ShowcaseLayout.PanelColor;
        int matching = 0, sampled = 0;
        // Starting 4 pixels inside the rectangle keeps its edges out of the sample, and a step of
        // 2 tests a quarter of the pixels.
        for (var y = ShowcaseLayout.PanelY + 4; y < ShowcaseLayout.PanelY + ShowcaseLayout.PanelHeight - 4; y += 2)
        {
            for (var x = ShowcaseLayout.PanelX + 4; x < ShowcaseLayout.PanelX + ShowcaseLayout.PanelWidth - 4; x += 2)
            {
                sampled++;
                var (r, g, b, _) = image.Pixel(x, y);
                if (Near(r, panel.R) && Near(g, panel.G) && Near(b, panel.B))
                {
                    matching++;
                }
            }
        }

        Assert.True(matching > sampled / 2, $"only {matching} of {sampled} pixels inside the panel rectangle have the panel's colour #{panel.ToHexRgb()}");
    }

    /// <summary>
    /// The expected channel runs from 0 to 1 and is scaled to bytes. The margin of 14 lets 0.5, or
    /// 127.5, match bytes from 114 to 141.
    /// </summary>
    private static bool Near(byte channel, float expected) => Math.Abs(channel - (expected * 255f)) <= 14;
}
