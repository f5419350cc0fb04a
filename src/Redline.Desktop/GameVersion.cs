using System;
using System.Runtime.InteropServices;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>How the program names its build: --version prints it, and every run's log starts with it.</summary>
public static class GameVersion
{
    /// <summary>"Redline 1.0.0 (abc1234)".</summary>
    public static string text => Application.commit.Length > 0
        ? $"Redline {Application.version} ({Application.commit})"
        : $"Redline {Application.version}";

    /// <summary>The version with the system and runtime it runs on, for the log's first line.</summary>
    public static string logLine => $"{text} on {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}";
}
