using System;
using System.Text.RegularExpressions;

namespace Redline.Engine.UI;

// The line that says the player's files cannot be saved: on every screen, the result panels and the menu
// included, from the first failed save until a save of that file succeeds.
public sealed partial class UIState
{
    /// <summary>Why the player's progress or settings cannot be saved now, in one short line; "" while every save succeeds.</summary>
    public string saveNotice { get; set; } = "";

    /// <summary>
    /// The save line for the files' last problems (null for a file whose last save succeeded): the profile's
    /// first, as it holds the progress, then the records', then the settings'.
    /// </summary>
    public static string SaveNoticeFor(string? profileProblem, string? recordsProblem, string? settingsProblem)
    {
        if (profileProblem is not null) return "PROGRESS CANNOT BE SAVED: " + Short(profileProblem);
        if (recordsProblem is not null) return "BEST TIMES CANNOT BE SAVED: " + Short(recordsProblem);
        if (settingsProblem is not null) return "SETTINGS CANNOT BE SAVED: " + Short(settingsProblem);
        return "";
    }

    // The reason's first clause, each file in it by its name alone (the log keeps the whole line).
    static string Short(string problem)
    {
        var cut = problem.IndexOf(';');
        if (cut > 0) problem = problem[..cut];
        problem = folders.Replace(problem, "'$1'");
        // The system's own words end with the path again ("No space left on device : 'profile.json.tmp'"): once is enough.
        var again = trailingFile.Match(problem);
        return again.Success && problem.AsSpan(0, again.Index).Contains(again.Groups[1].Value, StringComparison.Ordinal) ? problem[..again.Index] : problem;
    }

    static readonly Regex trailingFile = new(@"\s*:\s*('[^']*')\s*$", RegexOptions.CultureInvariant);

    static readonly Regex folders = new(@"'[^']*[/\\]([^'/\\]+)'", RegexOptions.CultureInvariant);
}
