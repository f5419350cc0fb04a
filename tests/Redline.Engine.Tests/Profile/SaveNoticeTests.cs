/*
 * Checks the text that UIState.SaveNoticeFor builds from the save problems of the profile, records
 * and settings files. One theory hands it ready-made problem strings. The other opens all three
 * files in a temporary directory, makes one of them fail while its .json.tmp file is written, and
 * reads the notice before, during and after the failure.
 */
using System;
using System.IO;

namespace Redline.Engine.Tests.Profile;

/// <summary>The on-screen line while a player's file cannot be saved: there from the failed save until one succeeds.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    readonly string directory = Directory.CreateTempSubdirectory("redline-save-notice-").FullName;

    public void Dispose() => Directory.Delete(directory, true);

    /// <summary>
    /// Folders are cut from the quoted path, and the same path repeated after the colon goes, as
    /// does the remark after the semicolon. In the third case the text after the colon names
    /// another file, 'elsewhere', so it stays.
    /// </summary>
    [Theory]
    [InlineData("cannot write '/home/sam/.config/redline/profile.json.tmp': No space left on device : '/home/sam/.config/redline/profile.json.tmp'; changes are kept in memory only",
        "PROGRESS CANNOT BE SAVED: cannot write 'profile.json.tmp': No space left on device")]
    [InlineData("cannot write 'C:\\Users\\sam\\redline\\profile.json.tmp': There is not enough space on the disk. : 'C:\\Users\\sam\\redline\\profile.json.tmp'",
        "PROGRESS CANNOT BE SAVED: cannot write 'profile.json.tmp': There is not enough space on the disk.")]
    [InlineData("the file '/home/sam/.config/redline/profile.json.tmp' is a symbolic link : 'elsewhere'",
        "PROGRESS CANNOT BE SAVED: the file 'profile.json.tmp' is a symbolic link : 'elsewhere'")]
    public void TheLine_NamesEachFileOnce_ByItsNameAlone(string problem, string line)
        => Assert.Equal(line, UIState.SaveNoticeFor(problem, null, null));

    [Theory]
    [InlineData("profile", "full disk", "PROGRESS CANNOT BE SAVED: ", "No space left on device")]
    [InlineData("profile", "link at the temporary file", "PROGRESS CANNOT BE SAVED: ", "is a symbolic link")]
    [InlineData("records", "full disk", "BEST TIMES CANNOT BE SAVED: ", "No space left on device")]
    [InlineData("settings", "link at the temporary file", "SETTINGS CANNOT BE SAVED: ", "is a symbolic link")]
    public void AFailedSave_PutsTheLineUp_UntilASaveSucceeds(string file, string fault, string line, string reason)
    {
        // Creating a symbolic link on Windows normally needs a special right, so the case ends
        // there before any assertion.
        if (fault == "link at the temporary file" && OperatingSystem.IsWindows()) return;
        var profile = new JsonFilePreferenceStore(Path.Combine(directory, "profile.json"));
        var records = RecordsFile.Open(Path.Combine(directory, "records.json"));
        var settings = SettingsFile.Open(Path.Combine(directory, "settings.json"));
        // Falls by one with each save: 60 succeeds, 59 and 58 fail, 57 succeeds. Records accept
        // only a better time, so a constant value would leave the records case with nothing new to
        // write.
        var seconds = 60f;
        void Save()
        {
            switch (file)
            {
                case "profile": profile.SetInt("storedPrice", (int)seconds); break;
                case "records": records.Offer("Env0", seconds); break;
                default: settings.Save(); break;
            }
            seconds--;
        }
        string Notice() => UIState.SaveNoticeFor(profile.saveProblem, records.saveProblem, settings.saveProblem);

        Save();
        Assert.Equal("", Notice());
        var temporary = Path.Combine(directory, file + ".json.tmp");
        using (Log.Capture())
        {
            // The write fault is static, so the finally block must clear it, or later saves in the
            // same process would fail too.
            if (fault == "full disk") AtomicFile.writeFault = _ => true;
            else File.CreateSymbolicLink(temporary, Path.Combine(directory, "elsewhere"));
            try
            {
                Save();
                Save();
            }
            finally
            {
                AtomicFile.writeFault = null;
            }
        }
        // The disk fault is already lifted here and the line still stands: it goes when a save
        // succeeds, not when the cause disappears.
        Assert.StartsWith(line, Notice());
        Assert.Contains(reason, Notice());
        // A short line: the file by its name, not its folders.
        Assert.Contains($"'{file}.json.tmp'", Notice());
        Assert.DoesNotContain(directory, Notice());

        // The link is still in the directory and would make the next save fail as well.
        if (fault != "full disk") File.Delete(temporary);
        Save();
        Assert.Equal("", Notice());
    }
}
