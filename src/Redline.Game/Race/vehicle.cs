namespace Redline.Game.Race;

/// <summary>One car's line in the standings: its progress along the path, its name and whether (and when) it has finished.</summary>
public class vehicle
{
    /// <summary>Index of the path node nearest to the car.</summary>
    public int node;
    public string name;
    public bool hasFinished;
    /// <summary>The car's place in the race manager's car list (its fullArray), for what the entry does not carry.</summary>
    public int car;
    /// <summary>Metres covered along the track, where the car's progress is measured; negative where it is not.</summary>
    public float metres = -1f;
    /// <summary>1 for the first car over the line, 2 for the next; 0 while racing.</summary>
    public int finishOrder;

    public vehicle(int node, string name, bool HasFinished)
    {
        this.node = node;
        this.name = name;
        hasFinished = HasFinished;
    }

    public override string ToString() => $"{name} @{node}{(hasFinished ? " finished" : "")}";
}
