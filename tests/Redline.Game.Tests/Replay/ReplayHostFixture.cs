/*
 * Builds a fresh host, an in-memory preference store and a replay store on its own temporary
 * folder for each test, and tears them down in Dispose. Derived tests drive the game through the
 * host and reach its files through the folder.
 */
using System;
using System.IO;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Replay;

/// <summary>The whole game on a host whose replays folder is a fresh temporary one, removed afterwards.</summary>
public abstract class ReplayHostFixture : IDisposable
{
    protected readonly string folder = Directory.CreateTempSubdirectory("redline-replays-").FullName;
    protected readonly EngineHost host = new(GameContent.CreateCatalog(), seed: 5) { preferences = new MemoryPreferenceStore() };
    protected readonly RaceReplays replays;

    protected ReplayHostFixture()
    {
        MusicManager.instance = null;
        replays = ReplayContent.Install(host, new ReplayStore(folder));
    }

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. It is
    /// called once more after the loop and must bear repeating.
    /// </summary>
    protected void StepUntil(Func<bool> done, int frames = 240 * 60)
    {
        for (var f = 0; f < frames && !done(); f++) host.Step(1f / 60f);
        Assert.True(done(), "ran out of frames");
    }
}
