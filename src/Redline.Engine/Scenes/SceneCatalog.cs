using System;
using System.Collections.Generic;

namespace Redline.Engine.Scenes;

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

    /// <summary>
    /// Builds scenes whose names are made, not listed (a generated track's race is named after its code): asked for
    /// a name the catalogue does not hold, it returns the builder or null.
    /// </summary>
    public Func<string, StagedSceneBuilder?>? resolver;

    public bool Contains(string name) => builders.ContainsKey(name) || resolver?.Invoke(name) is not null;

    /// <summary>The listed names; made names are not among them.</summary>
    public IEnumerable<string> names => builders.Keys;

    internal bool TryGet(string name, out StagedSceneBuilder builder)
    {
        if (builders.TryGetValue(name, out builder!)) return true;
        builder = resolver?.Invoke(name)!;
        return builder is not null;
    }

    /// <summary>A builder that runs in one stage.</summary>
    public static StagedSceneBuilder OneStage(Action<Scene> build) => scene => Single(build, scene);

    static IEnumerable<float> Single(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
