/*
 * Checks how settings survive on disk, using a settings.json in a temporary folder. One test saves
 * through Apply and opens the same path again; the others write the file by hand and then look at
 * the values read, the warnings logged and the files left behind. Text that cannot be read as a
 * whole gives defaults and is moved aside, while a single bad value costs only itself and leaves
 * the file in place. xUnit creates a new instance for each test case, so the constructor and
 * Dispose give every case a fresh folder.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Redline.Engine;
using Xunit;

namespace Redline.Engine.Tests;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The random part keeps the folder to one test case, so the searches for moved-aside files
    /// find only that case's own.
    /// </summary>
    readonly string directory = Path.Combine(Path.GetTempPath(), "redline-settings-" + Guid.NewGuid().ToString("N"));
    string file => Path.Combine(directory, "settings.json");

    public SettingsFileTests() => Directory.CreateDirectory(directory);
    public void Dispose() => Directory.Delete(directory, true);

    [Fact]
    public void Settings_AreKeptAcrossStarts_WhenApplied()
    {
        var first = SettingsFile.Open(file);
        first.settings.musicVolume = 0.25f;
        first.settings.quality = "high";
        first.settings.ghost = false;
        first.settings.controlLayout = 2;
        first.settings.keyBindings[InputActions.nitro] = new[] { KeyCode.N };
        first.settings.Apply();

        // Apply is the only save call made, so a second Open of the path must find everything it
        // wrote.
        var again = SettingsFile.Open(file).settings;
        Assert.Equal(0.25f, again.musicVolume);
        Assert.Equal("high", again.quality);
        Assert.True(again.qualityStored);
        Assert.False(again.ghost);
        Assert.Equal(2, again.controlLayout);
        Assert.Equal(new[] { KeyCode.N }, again.keyBindings[InputActions.nitro]);
        // This action was never assigned above, so its default key must survive beside the stored
        // nitro binding.
        Assert.Equal(new[] { KeyCode.R }, again.keyBindings[InputActions.recover]);
    }

    /// <summary>
    /// The last two are valid JSON whose root is not an object, so a successful parse alone is not
    /// enough.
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
        Assert.False(settings.qualityStored);
        Assert.False(File.Exists(file));
        var aside = Directory.GetFiles(directory, "settings.json.corrupt-*").Single();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, log.Count(LogLevel.Warning, "cannot be read"));
    }

    [Fact]
    public void InvalidText_IsReadAsDefaults_AndMovedAside()
    {
        // 0xE9 starts a three-byte UTF-8 sequence but a quote follows it. A lenient decoder would
        // put in a replacement character and then see well-formed JSON, so this case needs strict
        // decoding.
        File.WriteAllBytes(file, new byte[] { (byte)'{', (byte)'"', 0xE9, (byte)'"', (byte)':', (byte)'1', (byte)'}' });
        var settings = SettingsFile.Open(file).settings;
        Assert.Equal("medium", settings.quality);
        Assert.Single(Directory.GetFiles(directory, "settings.json.corrupt-*"));
    }

    [Fact]
    public void ByteOrderMark_IsReadNormally()
    {
        File.WriteAllBytes(file, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{ \"quality\": \"low\" }")).ToArray());
        Assert.Equal("low", SettingsFile.Open(file).settings.quality);
        Assert.Empty(Directory.GetFiles(directory, "settings.json.corrupt-*"));
    }

    [Fact]
    public void OneBadValue_KeepsItsDefault_AndTheOthers()
    {
        // Three values are bad: the volume 7, the text for ghost and the key name Nope. Each gives
        // one warning, and the good N in the same list as Nope is kept.
        File.WriteAllText(file, "{ \"musicVolume\": 7, \"quality\": \"low\", \"ghost\": \"yes\", \"keyBindings\": { \"Nitro\": [\"Nope\", \"N\"] } }");
        using var log = new ThreadLogSink();

        var settings = SettingsFile.Open(file).settings;

        Assert.Equal(0.8f, settings.musicVolume);
        Assert.Equal("low", settings.quality);
        Assert.True(settings.ghost);
        Assert.Equal(new[] { KeyCode.N }, settings.keyBindings[InputActions.nitro]);
        Assert.Equal(3, log.Count(LogLevel.Warning, "cannot be used"));
        Assert.True(File.Exists(file));
    }
}
