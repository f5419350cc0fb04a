using System;
using System.Numerics;

namespace Redline.Content;

/// <summary>A designer data file that cannot be used: the message names the file, the entry, the field and the fault.</summary>
public sealed class ContentDataException : Exception
{
    public ContentDataException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

/// <summary>Body styles the car builder can shape.</summary>
public enum CarBodyStyle
{
    hatchback,
    saloon,
    muscle,
    sports,
    rally,
    supercar,
}

/// <summary>One car of data/cars.json: its look, its engine and gearbox, its chassis and tyres.</summary>
public sealed class CarData
{
    public string carName = "";
    public int carPrice;
    public CarBodyStyle body;
    public Vector4 colour = Vector4.One;
    public driveType drive;
    /// <summary>Kilograms.</summary>
    public float mass;
    public float minRPM;
    public float maxRPM;
    public float[] gears = Array.Empty<float>();
    /// <summary>km/h per gear number.</summary>
    public float[] gearChangeSpeed = Array.Empty<float>();
    /// <summary>(engine speed, power) keys of the engine curve.</summary>
    public (float rpm, float power)[] enginePower = Array.Empty<(float, float)>();
    public float handBrakeFrictionMultiplier = 2f;
    /// <summary>Metres between the axles.</summary>
    public float wheelBase;
    /// <summary>Metres between the left and right wheels.</summary>
    public float realTrack;
    /// <summary>Body length, width and height, metres.</summary>
    public float length, width, height;
    public float wheelRadius;
    /// <summary>Axle friction per wheel, newton metre seconds per radian: the car's rolling and air drag.</summary>
    public float wheelDampingRate;
    /// <summary>Height of the centre of mass above the ground at rest, metres.</summary>
    public float centreOfMassHeight;
    public float suspensionDistance;
    /// <summary>Newtons per metre, per wheel.</summary>
    public float spring;
    /// <summary>Newton seconds per metre, per wheel.</summary>
    public float damper;
    public float forwardStiffness;
    public float sidewaysStiffness;
    /// <summary>Autopilot throttle when the car is computer-driven.</summary>
    public float aiAcceleration = 0.5f;
}

/// <summary>What stands beside a track.</summary>
public enum SceneryStyle
{
    /// <summary>Broadleaf trees.</summary>
    forest,
    /// <summary>Cacti, mesas and rocks.</summary>
    desert,
    /// <summary>Snow-capped pines and rocks.</summary>
    snow,
    /// <summary>Blocks of buildings and warm street lamps.</summary>
    city,
    /// <summary>Palms and the sea on one side.</summary>
    coast,
}

/// <summary>One level of data/levels.json: its scene, track, reward and field of computer cars.</summary>
public sealed class LevelData
{
    public int index;
    /// <summary>The level's shown name, such as "Meadow Sprint".</summary>
    public string name = "";
    public string scene = "";
    public string track = "";
    /// <summary>Cash paid for a win.</summary>
    public int cash = 100;
    /// <summary>Car numbers of the computer cars, front of the grid first.</summary>
    public int[] opponents = Array.Empty<int>();
    /// <summary>Autopilot throttle of the computer cars at the start.</summary>
    public float aiThrottle = 0.4f;
    /// <summary>Whether the computer cars are slowed on the approach to the sharpest corner.</summary>
    public bool speedZone = true;
}

/// <summary>One track of data/tracks.json: its centre line, road width and look.</summary>
public sealed class TrackData
{
    public string name = "";
    /// <summary>Control points of the closed centre line, in driving order (y is the height).</summary>
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>Road width, metres.</summary>
    public float width = 12f;
    /// <summary>Metres between nodes of the driving line.</summary>
    public float nodeSpacing = 5f;
    /// <summary>Metres of run-off between the kerb and the barrier.</summary>
    public float runoff = 4f;
    public float barrierHeight = 1f;
    public int trees = 120;
    public int seed = 1;
    public SceneryStyle scenery;
    public Vector4 ground, road, kerbA, kerbB, barrier, line, sky, fog, foliage, trunk, stand;
    /// <summary>Where the fog starts and where it is thick, metres from the camera.</summary>
    public float fogStart = 80f, fogEnd = 400f;
    public Vector4 ambient;
    public Vector4 sun;
    /// <summary>Direction the sunlight travels, world space.</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    /// <summary>Metres along the line from the first control point to the finish; 0 on the career tracks.</summary>
    public float startOffset;
    /// <summary>Lamps stand along the whole road, as at night.</summary>
    public bool streetLamps;

    /// <summary>A copy to vary (reversed, at another hour); the point list is copied too.</summary>
    public TrackData Copy()
    {
        var copy = (TrackData)MemberwiseClone();
        copy.points = (Vector3[])points.Clone();
        return copy;
    }
}
