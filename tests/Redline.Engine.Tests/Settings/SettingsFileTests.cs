/*
 * Checks what SettingsFile writes and how it reads a file back. Apply on the opened settings saves
 * them, and a second Open of the same path stands for the next start of the game. Damage is
 * handled at two levels: a file that cannot be read as a settings object is moved aside and
 * defaults are used, while a single unusable value falls back alone and the file stays. Each test
 * works in its own directory, created by the constructor and deleted by Dispose.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Redline.Engine;
using Xunit;

namespace Redline.Engine.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    readonly string directory = Path.Combine(Path.GetTempPath(), "redline-settings-" + Guid.NewGuid().ToString("N"));
    string file => Path.Combine(directory, "settings.json");

    public SettingsFileTests() => Directory.CreateDirectory(directory);
    public void Dispose() => Directory.Delete(directory, true);

    [Fact]
    public void Settings_AreKeptAcrossStarts_WhenApplied()
    {
        var first = SettingsFile.Open(file);
        first.settings.musicVolume = 0.25f;
        first.settings.quality = PictureQuality.High;
        first.settings.ghost = false;
        first.settings.controlLayout = 2;
        first.settings.keyBindings[InputActions.nitro] = new[] { KeyCode.N };
        first.settings.Apply();

        var again = SettingsFile.Open(file).settings;
        Assert.Equal(0.25f, again.musicVolume);
        Assert.Equal(PictureQuality.High, again.quality);
        Assert.False(again.ghost);
        Assert.Equal(2, again.controlLayout);
        Assert.Equal(new[] { KeyCode.N }, again.keyBindings[InputActions.nitro]);
        // Recover was not rebound, so it must still have its default key after a save that changed
        // nitro.
        Assert.Equal(new[] { KeyCode.R }, again.keyBindings[InputActions.recover]);
    }

    /// <summary>
    /// A null quality means the player has not chosen. The machine's pick of Low is lost on
    /// reopening, so shownQuality falls back to Medium; once quality itself is set to Low, it is
    /// written in lower case.
    /// </summary>
    [Fact]
    public void MachinesPick_IsNotSaved_AndOnlyAChosenQualityIs()
    {
        var first = SettingsFile.Open(file);
        first.settings.machineQuality = PictureQuality.Low;
        first.settings.musicVolume = 0.5f;
        first.settings.Apply();

        Assert.DoesNotContain("quality", File.ReadAllText(file));
        var again = SettingsFile.Open(file).settings;
        Assert.Null(again.quality);
        Assert.Equal(PictureQuality.Medium, again.shownQuality);

        again.quality = PictureQuality.Low;
        again.Apply();
        Assert.Contains("\"quality\": \"low\"", File.ReadAllText(file));
    }

    /// <summary>
    /// The last two cases are valid JSON but not an object, so parsing alone does not make a file
    /// usable.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    public void DamagedFile_IsReadAsDefaults_AndMovedAside(string content)
    {
        File.WriteAllText(file, content);
        using var log = new ThreadLogSink();

        var settings = SettingsFile.Open(file).settings;

        Assert.Equal(new GameSettings().musicVolume, settings.musicVolume);
        Assert.Null(settings.quality);
        Assert.False(File.Exists(file));
        // Single throws unless exactly one copy was set aside, and its content must be unchanged
        // so that the player's data can still be recovered by hand.
        var aside = Directory.GetFiles(directory, "settings.json.corrupt-*").Single();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, log.Count(LogLevel.Warning, "cannot be read"));
    }

    [Fact]
    public void InvalidText_IsReadAsDefaults_AndMovedAside()
    {
        // In UTF-8, 0xE9 opens a three-byte sequence, but a quote follows it. A lenient decoder
        // would substitute a character and see a well-formed object, so the file would not be
        // moved aside.
        File.WriteAllBytes(file, new byte[] { (byte)'{', (byte)'"', 0xE9, (byte)'"', (byte)':', (byte)'1', (byte)'}' });
        var settings = SettingsFile.Open(file).settings;
        Assert.Equal(PictureQuality.Medium, settings.shownQuality);
        Assert.Single(Directory.GetFiles(directory, "settings.json.corrupt-*"));
    }

    [Fact]
    public void ByteOrderMark_IsReadNormally()
    {
        // The preamble is the UTF-8 byte order mark, which some editors put at the start of a
        // file; it must not count as damage.
        File.WriteAllBytes(file, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{ \"quality\": \"low\" }")).ToArray());
        Assert.Equal(PictureQuality.Low, SettingsFile.Open(file).settings.quality);
        Assert.Empty(Directory.GetFiles(directory, "settings.json.corrupt-*"));
    }

    [Fact]
    public void OneBadValue_KeepsItsDefault_AndTheOthers()
    {
        // Three values are unusable, one warning each: a volume of 7, a text for ghost and the
        // unknown key Nope. The valid N in the same list is kept, and so is the quality.
        File.WriteAllText(file, "{ \"musicVolume\": 7, \"quality\": \"low\", \"ghost\": \"yes\", \"keyBindings\": { \"Nitro\": [\"Nope\", \"N\"] } }");
        using var log = new ThreadLogSink();

        var settings = SettingsFile.Open(file).settings;

        Assert.Equal(0.8f, settings.musicVolume);
        Assert.Equal(PictureQuality.Low, settings.quality);
        Assert.True(settings.ghost);
        Assert.Equal(new[] { KeyCode.N }, settings.keyBindings[InputActions.nitro]);
        Assert.Equal(3, log.Count(LogLevel.Warning, "cannot be used"));
        Assert.True(File.Exists(file));
    }
}
