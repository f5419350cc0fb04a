namespace Redline.Game;

/// <summary>One car's line in the standings: its progress along the path, its name and whether it has finished.</summary>
public class vehicle
{
    /// <summary>Index of the path node nearest to the car.</summary>
    public int node;
    public string name;
    public bool hasFinished;

    public vehicle(int node, string name, bool HasFinished)
    {
        this.node = node;
        this.name = name;
        hasFinished = HasFinished;
    }

    public override string ToString() => $"{name} @{node}{(hasFinished ? " finished" : "")}";
}
