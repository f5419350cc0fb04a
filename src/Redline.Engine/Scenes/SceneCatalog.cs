using System;
using System.Collections.Generic;

namespace Redline.Engine;

/// <summary>
/// Builds a scene's objects. Objects created with <c>new GameObject(...)</c> while it runs land in the
/// scene being built. Each yielded number is the share of the build done so far (0..1); a builder may
/// yield as often as it likes, and each yield ends a stage of an asynchronous load.
/// </summary>
public delegate IEnumerable<float> StagedSceneBuilder(Scene scene);

/// <summary>Maps scene names to their builders.</summary>
public sealed class SceneCatalog
{
    readonly Dictionary<string, StagedSceneBuilder> builders = new(StringComparer.Ordinal);

    public SceneCatalog Register(string name, Action<Scene> build)
    {
        builders[name] = scene => Single(build, scene);
        return this;
    }

    public SceneCatalog RegisterStaged(string name, StagedSceneBuilder build)
    {
        builders[name] = build;
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    public IEnumerable<string> names => builders.Keys;

    internal bool TryGet(string name, out StagedSceneBuilder builder) => builders.TryGetValue(name, out builder!);

    static IEnumerable<float> Single(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
