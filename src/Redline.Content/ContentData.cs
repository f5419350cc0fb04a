/*
 * Loads the cars, tracks and levels from JSON resources embedded in the assembly, each on first
 * use, and keeps the results in static fields. Each property reads its text with ReadResource,
 * passes it to its parser and caches the outcome under one shared lock. Levels depend on the other
 * two, so asking for them loads tracks and cars first. A load that throws caches nothing, so the
 * next access tries again.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Redline.Content;

/// <summary>The designer files in data/: loaded once, validated as a whole.</summary>
public static partial class ContentData
{
    public const string carsFile = "cars.json";
    public const string tracksFile = "tracks.json";
    public const string levelsFile = "levels.json";
    /// <summary>The game has five levels, 0 to 4.</summary>
    public const int levelCount = 5;

    static CarData[]? cars;
    static Dictionary<string, TrackData>? tracks;
    static LevelData[]? levels;
    static readonly object gate = new();

    /// <summary>Every car, in catalogue order.</summary>
    public static CarData[] Cars
    {
        get
        {
            lock (gate) return cars ??= ParseCars(ReadResource(carsFile), carsFile);
        }
    }

    public static IReadOnlyDictionary<string, TrackData> Tracks
    {
        get
        {
            lock (gate)
            {
                if (tracks is null)
                {
                    var list = ParseTracks(ReadResource(tracksFile), tracksFile);
                    var byName = new Dictionary<string, TrackData>(StringComparer.Ordinal);
                    // The indexer lets a later track of the same name replace an earlier one
                    // instead of throwing.
                    foreach (var t in list) byName[t.name] = t;
                    tracks = byName;
                }
                return tracks;
            }
        }
    }

    /// <summary>The five levels, by index.</summary>
    public static LevelData[] Levels
    {
        get
        {
            // Both getters take and release the gate themselves, before it is taken again for the
            // levels.
            var known = Tracks;
            var carCount = Cars.Length;
            lock (gate) return levels ??= ParseLevels(ReadResource(levelsFile), levelsFile, known, carCount);
        }
    }

    /// <summary>
    /// Names match by ordinal comparison, so case counts.
    /// </summary>
    public static TrackData Track(string name)
        => Tracks.TryGetValue(name, out var t) ? t : throw new ContentDataException($"{tracksFile}: no track named '{name}'");

    static string ReadResource(string file)
    {
        // The name must match the manifest exactly: cars.json becomes
        // Redline.Content.data.cars.json.
        var resource = "Redline.Content.data." + file;
        using var stream = typeof(ContentData).Assembly.GetManifestResourceStream(resource)
                           ?? throw new ContentDataException($"{file}: missing from the game's data");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so one is added to match what an editor shows.
            throw new ContentDataException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }
}
