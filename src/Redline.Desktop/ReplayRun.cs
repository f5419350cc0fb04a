using System;

namespace Redline.Desktop;

/// <summary>
/// --replay FILE: plays a recording. In a window it plays like WATCH REPLAY; with --headless it plays as fast
/// as it can, prints the finish order, the times and the pose hash, and ends with <see cref="mismatchExitCode"/>
/// when the race came out otherwise than the recording says.
/// </summary>
public sealed class ReplayRun
{
    /// <summary>The replayed race ended otherwise than recorded: the game no longer drives it the same.</summary>
    public const int mismatchExitCode = 4;
    /// <summary>The recording was made on other designer data or in another format.</summary>
    public const int refusedExitCode = 5;
    /// <summary>The file cannot be read or is not a whole recording.</summary>
    public const int damagedExitCode = 6;

    RacePlayback? playback;
    public bool done => playback?.done == true;

    /// <summary>The exit code of a finished headless replay, after printing its result.</summary>
    public int Report()
    {
        if (playback is null || !playback.done)
        {
            Console.Error.WriteLine("Redline: the replay did not reach the end of the recording");
            return mismatchExitCode;
        }
        Console.Write(playback.replayed.DescribeResult());
        if (playback.matches)
        {
            Console.WriteLine("replay matches the recording");
            return 0;
        }
        Console.Error.WriteLine("Redline: the replay ended otherwise than the recording; recorded:");
        Console.Error.Write(playback.recording.DescribeResult());
        return mismatchExitCode;
    }

    /// <summary>Loads the recording's race; false with the exit code when the file is refused (the message is printed).</summary>
    public static bool TryStart(RaceReplays replays, string path, bool paced, out ReplayRun? run, out int exitCode)
    {
        run = null;
        exitCode = 0;
        try
        {
            var recording = ReplayReader.ReadFile(path, replays.rules);
            var started = new ReplayRun();
            replays.playbackStarted += p => started.playback ??= p;
            replays.Watch(recording, paced);
            run = started;
            return true;
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine($"Redline: cannot replay {path}: {e.Message}");
            exitCode = e.problem == ReplayProblem.Damaged ? damagedExitCode : refusedExitCode;
        }
        return false;
    }
}
