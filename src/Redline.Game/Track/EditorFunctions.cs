using Redline.Engine;

namespace Redline.Game.Track;

/// <summary>Editing aid that numbers the waypoints of a path by their order.</summary>
public class EditorFunctions : Behaviour
{
    /// <summary>Names the direct children "Waypoint 1", "Waypoint 2", ... in child order.</summary>
    public void ChangeNum()
    {
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.name = "Waypoint " + (i + 1);
    }
}
