/*
 * Runs the built program as a separate process through DesktopRun and judges it by exit code,
 * output, log and written files. Each test has its own temporary folder, deleted on dispose. The
 * tests are plain facts and theories, so they also run without a display.
 */
using System;
using System.IO;
using Redline.Content;
using Redline.Engine;

namespace Redline.Desktop.Tests;

/// <summary>What a player meets around the game: its version, its icon, and a machine with no display.</summary>
[Trait("Category", "Window")]
public class InstallTests
{
    [Fact]
    public void Version_PrintsTheGameVersion_AndExits0()
    {
        using var run = new DesktopRun().Start("--version");
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.StartsWith($"Redline {Application.version}", run.stdout);
        // Anchored only at the start, so a suffix after the three numbers passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", Application.version);
    }

    [Fact]
    public void Help_ListsVersionAndIcon()
    {
        using var run = new DesktopRun().Start("--help");
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains("--version", run.stdout);
        Assert.Contains("--write-icon PATH", run.stdout);
    }

    [Fact]
    public void Log_OfEveryRun_StartsWithTheVersion()
    {
        using var run = new DesktopRun();
        // Both runs share one state folder and so one log; finding two version lines proves the
        // second run appends.
        run.Start("--headless", "--scene", "Sandbox", "--frames", "1");
        run.Start("--headless", "--scene", "Sandbox", "--frames", "1");
        Assert.True(run.exitCode == 0, run.Describe());
        var lines = File.ReadAllLines(run.logPath);
        var starts = Array.FindAll(lines, l => l.Contains($"Redline {Application.version}", StringComparison.Ordinal));
        Assert.Equal(2, starts.Length);
        Assert.Contains($"Redline {Application.version}", lines[0]);
    }

    [Fact]
    public void WriteIcon_DrawsTheBadge_WithTransparentCorners_AndTheCarInTheMiddle()
    {
        using var run = new DesktopRun();
        // The test never creates the icons folder, so the program has to.
        var path = run.Path_("icons/redline.png");
        run.Start("--write-icon", path);
        Assert.True(run.exitCode == 0, run.Describe());
        var (width, height, rgba) = PngReader.Read(path);
        Assert.Equal((256, 256), (width, height));
        // Pixels are four bytes each, row by row, alpha last: corner (255, 255) is byte (255 * 256
        // + 255) * 4 + 3 = 262143, the last.
        byte Alpha(int x, int y) => rgba[(y * width + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(width - 1, height - 1));
        Assert.Equal(255, Alpha(width / 2, height / 2));
        // The first car of the catalogue in its paint, inside the rim.
        GameContent.LoadData();
        // Scaled by 255 to compare with the picture's bytes.
        var paint = ContentData.Cars[0].colour * 255f;
        var carPixels = 0;
        // Scans rows 64 to 191 and columns 32 to 223, which leaves out the outer edge of the
        // badge.
        for (var y = height / 4; y < height * 3 / 4; y++)
            for (var x = width / 8; x < width * 7 / 8; x++)
            {
                var i = (y * width + x) * 4;
                if (Math.Abs(rgba[i] - paint.X) < 24 && Math.Abs(rgba[i + 1] - paint.Y) < 24 && Math.Abs(rgba[i + 2] - paint.Z) < 24) carPixels++;
            }
        // 65536 / 30 is 2184 in whole numbers, so at least 2185 of the 24576 scanned pixels must
        // match.
        Assert.True(carPixels > width * height / 30, $"{carPixels} pixels in the first car's paint");
    }

    // The macOS bundle's icon: 128, 256 and 512 pixel PNG pictures of the same badge in an .icns file.
    [Fact]
    public void WriteIcon_ToAnIcnsFile_HoldsTheBadgeAtThreeSizes()
    {
        using var run = new DesktopRun();
        var path = run.Path_("bundle/redline.icns");
        run.Start("--write-icon", path);
        Assert.True(run.exitCode == 0, run.Describe());
        var entries = IcnsFile.Read(File.ReadAllBytes(path));
        // The order matters too: the loop pairs entry i with IcnsFile.sizes[i].
        Assert.Equal(new[] { "ic07", "ic08", "ic09" }, entries.ConvertAll(e => e.type));
        for (var i = 0; i < entries.Count; i++)
        {
            var png = run.Path_($"bundle/{entries[i].type}.png");
            File.WriteAllBytes(png, entries[i].data);
            var (width, height, rgba) = PngReader.Read(png);
            Assert.Equal((IcnsFile.sizes[i].pixels, IcnsFile.sizes[i].pixels), (width, height));
            Assert.Equal(0, rgba[3]);
            Assert.Equal(255, rgba[((height / 2) * width + width / 2) * 4 + 3]);
        }
        // One byte short, the file must be refused rather than read in part.
        Assert.Throws<InvalidDataException>(() => IcnsFile.Read(File.ReadAllBytes(path)[..^1]));
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":9999", "cannot open the display ':9999'")]
    public void NoDisplay_ExitsWith1_AndSaysWhatToDo(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new DesktopRun();
        // A null value removes the inherited variable; Wayland is removed in both cases so that it
        // can't stand in for the display.
        run.environment["DISPLAY"] = display;
        run.environment["WAYLAND_DISPLAY"] = null;
        run.Start("--frames", "5");
        Assert.True(run.exitCode == 1, run.Describe());
        Assert.Contains(message, run.stderr);
        Assert.Contains("--headless", run.stderr);
        // Stack trace lines in .NET begin this way, so the failure must be reported as a message,
        // not an unhandled exception.
        Assert.DoesNotContain("   at ", run.stderr + run.stdout);
    }

    [Fact]
    public void HeadlessDemoRace_WithNoFrameLimit_EndsAtTheResult()
    {
        using var run = new DesktopRun();
        // Without --frames the program must end by itself; otherwise Start kills it after 90
        // seconds and throws.
        run.Start("--headless", "--autodrive", "--scene", "Env0");
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Matches(@"Race over: (win|fail) after \d+\.\d s", run.log);
    }
}
